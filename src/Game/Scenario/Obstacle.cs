/// <summary>The obstacles a wrong answer fails against, each with its own way of defeating the items tried on it (<see cref="FailedTry"/>).</summary>
public enum Obstacle { Stone, Knives, Ledge, River, Forest, FallingStone }
