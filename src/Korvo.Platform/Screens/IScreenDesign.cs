using Korvo.Platform.Scene;

namespace Korvo.Platform.Screens;

/// <summary>Code that builds a named screen's hierarchy under the scene root.</summary>
public interface IScreenDesign
{
    /// <summary>The screen's name, as passed to <see cref="ScreenManager.LoadScreen"/>.</summary>
    string Name { get; }

    /// <summary>Creates the screen's top-level objects under <paramref name="root"/> and adds their components.</summary>
    void Build(Node root, GameHost host);
}
