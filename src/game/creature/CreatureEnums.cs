// Enumerations shared by every creature and by the AI's designer-given targets.

/// <summary>How a designer-given target is treated by the AI.</summary>
public enum TargetType
{
    Enemy = 0,
    Friend = 1,
}

/// <summary>Index of a body texture in <see cref="Creature.skin"/>.</summary>
public enum Skin
{
    SkinA = 0,
    SkinB = 1,
    SkinC = 2,
}

/// <summary>Index of an eye texture in <see cref="Creature.eyes"/>.</summary>
public enum Eyes
{
    Type0 = 0,
    Type1 = 1,
    Type2 = 2,
    Type3 = 3,
    Type4 = 4,
    Type5 = 5,
    Type6 = 6,
    Type7 = 7,
    Type8 = 8,
    Type9 = 9,
    Type10 = 10,
    Type11 = 11,
    Type12 = 12,
    Type13 = 13,
    Type14 = 14,
    Type15 = 15,
}

/// <summary>Which foot placement a rig uses.</summary>
public enum IkType
{
    None = 0,
    Convex = 1,
    Quad = 2,
    Flying = 3,
    SmBiped = 4,
    LgBiped = 5,
}

/// <summary>Heading offsets of the AI's turning command.</summary>
public enum Vect
{
    forward = 0,
    strafe = 1,
    backward = 2,
    zero = 3,
}

/// <summary>Pace of a designer path.</summary>
public enum PathType
{
    Walk = 0,
    Run = 1,
}

/// <summary>What a creature does on reaching a designer target.</summary>
public enum TargetAction
{
    None = 0,
    Sleep = 1,
    Eat = 2,
    Drink = 3,
}
