namespace Evosaur.Engine;

public enum AnimatorCullingMode
{
    /// <summary>Evaluate every update, seen or not.</summary>
    AlwaysAnimate,

    /// <summary>Neither advance time nor write poses while no renderer below the animator was visible last frame.</summary>
    CullCompletely,
}
