namespace Korvo.Platform.Screens;

/// <summary>Screen orientation: portrait (canvas 1080×1920) or landscape (1920×1080).</summary>
public enum Orientation
{
    Portrait,
    Landscape,
}
