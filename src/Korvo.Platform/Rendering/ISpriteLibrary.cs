namespace Korvo.Platform.Rendering;

/// <summary>Resolves resource paths such as "Play/blue_dice_bg" to sprites.</summary>
public interface ISpriteLibrary
{
    /// <summary>The sprite for a path; a missing path yields a magenta placeholder (logged once).</summary>
    Sprite Get(string path);

    bool Contains(string path);
}
