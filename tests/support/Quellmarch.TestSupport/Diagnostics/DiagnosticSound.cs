using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Logging;

namespace Quellmarch.TestSupport.Diagnostics;

/// <summary>Test-only: plays its object's audio source when Space goes down, so a test can hear a known clip.</summary>
public sealed class DiagnosticSound : Behaviour
{
    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.Space) && GetComponent<AudioSource>() is { } source)
        {
            source.Play();
            Log.Info("diagnostic sound played");
        }
    }
}
