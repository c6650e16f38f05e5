namespace Copperhead.Engine.Audio;

/// <summary>
/// Which of the player's volume controls a sound source answers to (besides the master volume): the
/// world's sounds, music, or the menus' and dialogs' own sounds.
/// </summary>
public enum AudioGroup
{
    /// <summary>Shots, footsteps, creatures, the world: what a source is unless it says otherwise.</summary>
    Effects,

    /// <summary>Music.</summary>
    Music,

    /// <summary>Menu clicks and dialog jingles.</summary>
    Interface,
}
