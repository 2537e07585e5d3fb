namespace Quellmarch.Engine.Audio;

/// <summary>One thing a recording backend saw: what happened to which voice, when (real seconds) and how loud.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string ClipName, double Time, float Volume);
