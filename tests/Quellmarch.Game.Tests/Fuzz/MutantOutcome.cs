namespace Quellmarch.Game.Tests.Fuzz;

internal enum MutantOutcome
{
    /// <summary>The document still made sense and loaded.</summary>
    Loaded,

    /// <summary>Refused with an error naming the file and where in it.</summary>
    Refused,

    /// <summary>Not loaded, and nothing said which file or where.</summary>
    Silent,

    /// <summary>Refused, but the cache kept something of the failed load.</summary>
    HalfLoad,

    /// <summary>An exception reached the caller of the store, the scene load or the frame.</summary>
    Unhandled,
}
