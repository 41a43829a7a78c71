/// <summary>The three kinds of weapon of the battle (the first column of its board).</summary>
public enum WeaponKind { Knife, Gloves, Axe }
