namespace Copperhead.Game.Replays;

/// <summary>How a level run ended: the result ("Level complete", "Level failed", "Left"), the game seconds it lasted and its score.</summary>
public sealed record RunResult(string Result, bool Won, float Seconds, float Score);
