namespace Copperhead.Engine.Services;

/// <summary>Where a remote configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither the server nor the defaults know the key.</summary>
    Static = 0,

    /// <summary>The in-game default.</summary>
    Default = 1,

    /// <summary>The server, activated.</summary>
    Remote = 2,
}
