using Korvo.Platform.Typography;

namespace Korvo.Platform.Tests.Typography;

/// <summary>The fonts the game ships, copied beside the tests, shaped without the renderer's pixel grid.</summary>
public sealed class ShippedFonts : IDisposable
{
    public ShippedFonts()
    {
        Stack = FontStack.Load(Path.Combine(AppContext.BaseDirectory, "fonts", "Quicksand-Bold.ttf"));
        Shaper = new TextShaper(Stack);
    }

    public FontStack Stack { get; }

    public TextShaper Shaper { get; }

    public string FontOf(ShapedGlyph g) => Stack.Face(g.Face)!.Name;

    public void Dispose() => Stack.Dispose();
}
