namespace Copperhead.Engine.Services;

/// <summary>What the remote configuration client's dependency check found; only <see cref="Available"/> lets it fetch.</summary>
public enum DependencyStatus
{
    /// <summary>A usable server address is configured.</summary>
    Available = 0,

    /// <summary>Remote configuration is switched off in the content.</summary>
    Disabled = 1,

    /// <summary>The configured address is not an http or https address.</summary>
    Invalid = 2,

    /// <summary>No server address is configured.</summary>
    Missing = 3,

    /// <summary>Not allowed to reach the server.</summary>
    Permission = 4,

    /// <summary>The client needs an update.</summary>
    UpdateRequired = 5,

    /// <summary>The client is being updated.</summary>
    Updating = 6,

    /// <summary>Any other reason, and the state before the check has answered.</summary>
    Other = 7,
}
