namespace Evosaur.Engine;

/// <summary>Anything a material can sample: a picture made in code or one a camera draws into.</summary>
public abstract class Texture
{
    public abstract string Name { get; set; }
    public abstract int Width { get; }
    public abstract int Height { get; }
}
