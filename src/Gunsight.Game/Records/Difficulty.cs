namespace Gunsight.Game;

/// <summary>How hard the battlefield is; Regular is the game as authored.</summary>
public enum Difficulty { Recruit, Regular, Veteran }
