using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Fresh materials for one creature's renderer (each creature swaps its own main textures).</summary>
public static class CreatureMaterials
{
    /// <summary>Material 0: the body, flat shaded for the low-poly look.</summary>
    public static Material Body(Texture2D? skin) => new("Body") { MainTexture = skin, FlatShaded = true };

    /// <summary>Material 1: the eyes, softly shaded so they read as round.</summary>
    public static Material Eyes(Texture2D? eyes) => new("Eyes") { MainTexture = eyes };

    /// <summary>Both, in renderer order.</summary>
    public static Material[] For(int skin, int eyes) =>
        new[] { Body(CreatureTextures.Skin(skin)), Eyes(CreatureTextures.Eye(eyes)) };
}
