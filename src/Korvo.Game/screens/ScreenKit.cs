using System.Numerics;
using Korvo.Game.Social;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Screens;

/// <summary>
/// Building blocks of the screen designs: positioned nodes, pictures, labels, buttons, popups. Positions are the
/// centre of the rect relative to the parent's centre on the y-up canvas.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Ink = Color.FromBytes(40, 16, 92);
    public static readonly Color InkSoft = Color.FromBytes(96, 80, 150);
    public static readonly Color Gold = Color.FromBytes(255, 204, 60);
    public static readonly Color TextShadow = new(0.05f, 0.02f, 0.16f, 0.55f);

    public const string Panel = "Common/panel";
    public const string Backdrop = "Common/backdrop";
    public const string Ribbon = "Common/ribbon";

    public static Node Add(Node parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        node.Size = new Vector2(w, h);
        node.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    public static Node FullScreen(Node parent, string name)
    {
        var node = parent.AddChild(name);
        node.Stretch();
        return node;
    }

    public static Image Picture(Node parent, string name, string? sprite, float x, float y, float w, float h, bool blocksTaps = false)
    {
        var node = Add(parent, name, x, y, w, h);
        return node.AddComponent<Image>(i =>
        {
            i.SpritePath = sprite;
            i.RaycastTarget = blocksTaps;
        });
    }

    public static Text Label(Node parent, string name, string content, float size, float x, float y, float w, float h,
        Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var node = Add(parent, name, x, y, w, h);
        return node.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A fixed label with a soft shadow: a darker copy drawn just below it (the sibling "name_Shadow" before it).</summary>
    public static Text ShadowedLabel(Node parent, string name, string content, float size, float x, float y, float w, float h,
        Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        Label(parent, name + "_Shadow", content, size, x, y - (size * 0.07f), w, h, TextShadow, align);
        return Label(parent, name, content, size, x, y, w, h, color, align);
    }

    /// <summary>A picture that is a button; <paramref name="onClick"/> runs on a tap.</summary>
    public static Button Button(Node parent, string name, string? sprite, float x, float y, float w, float h, Action onClick)
    {
        var image = Picture(parent, name, sprite, x, y, w, h, blocksTaps: true);
        var button = image.Node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A raised button with a caption (and an optional icon left of it).</summary>
    public static Button CaptionButton(Node parent, string name, string sprite, string caption, float x, float y, float w, float h,
        Action onClick, string? icon = null, Color? captionColor = null, float fontSize = 56)
    {
        var button = Button(parent, name, sprite, x, y, w, h, onClick);
        var node = button.Node;
        var lift = h * 0.04f;
        if (icon != null)
        {
            var side = h * 0.62f;
            Picture(node, "Icon", icon, (-w / 2) + (h * 0.62f), lift, side, side);
            ShadowedLabel(node, "Text", caption, fontSize, h * 0.3f, lift, w - (h * 1.2f), h * 0.7f, captionColor ?? Color.White);
        }
        else
        {
            ShadowedLabel(node, "Text", caption, fontSize, 0, lift, w - 60, h * 0.7f, captionColor ?? Color.White);
        }

        return button;
    }

    /// <summary>
    /// A full-screen popup object, hidden (scale zero): a dark backdrop that takes every tap and the animated white
    /// body "BG" (also at scale zero) with a ribbon title. Returns the body.
    /// </summary>
    public static Node Popup(Node parent, string name, string title, float w, float h, float y = 0)
    {
        var screen = FullScreen(parent, name);
        screen.AddComponent<Image>(i => i.SpritePath = Backdrop);
        screen.LocalScale = Vector3.Zero;
        var body = PanelBody(screen, "BG", title, w, h, y);
        return body;
    }

    /// <summary>A white panel (hidden, scale zero) with a ribbon title across its top edge.</summary>
    public static Node PanelBody(Node parent, string name, string title, float w, float h, float y = 0)
    {
        var body = Add(parent, name, 0, y, w, h);
        body.AddComponent<Image>(i => i.SpritePath = Panel);
        body.LocalScale = Vector3.Zero;
        var ribbon = Picture(body, "Title", Ribbon, 0, (h / 2) - 8, Math.Min(w - 40, 760), 180).Node;
        ShadowedLabel(ribbon, "Text", title, 64, 0, 22, 560, 100, Color.White);
        return body;
    }

    /// <summary>The round back button of a lobby screen, top left, hidden until its screen opens.</summary>
    public static Button BackButton(Node screen, Action onClick)
    {
        var button = Button(screen, "BackToHome", "Common/icon_back", -430, 830, 150, 150, onClick);
        button.Node.LocalScale = Vector3.Zero;
        return button;
    }

    /// <summary>The screen's share sheet object.</summary>
    public static ShareController AddShare(Node root) => root.AddChild("ShareController").AddComponent<ShareController>();

    /// <summary>A round picture slot with the default profile picture and a loader for downloaded ones.</summary>
    public static IMGLoader ProfilePicture(Node parent, string name, float x, float y, float size)
    {
        var image = Picture(parent, name, "Dashboard/profile_ic", x, y, size, size);
        var spinner = Picture(image.Node, "Spinner", "Common/loader", 0, 0, size * 0.6f, size * 0.6f);
        spinner.Enabled = false;
        var loader = image.Node.AddComponent<IMGLoader>();
        loader.preloader = spinner;
        Picture(image.Node, "Ring", "Lobby/avatar_ring", 0, -size * 0.02f, size * 1.3f, size * 1.3f);
        return loader;
    }
}
