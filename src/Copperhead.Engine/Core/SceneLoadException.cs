namespace Copperhead.Engine.Core;

/// <summary>A scene or template that could not be loaded; the message names what is wrong and where.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message)
        : base(message)
    {
    }

    public SceneLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
