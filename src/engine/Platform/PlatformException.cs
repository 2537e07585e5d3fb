namespace Quellmarch.Engine.Platform;

/// <summary>A platform call that failed with the platform's own code.</summary>
public sealed class PlatformException : Exception
{
    public PlatformException()
    {
    }

    public PlatformException(string message)
        : base(message)
    {
    }

    public PlatformException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public PlatformException(int code, string message)
        : base(message)
    {
        Code = code;
    }

    public int Code { get; }
}
