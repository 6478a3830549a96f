using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The "Please wait.." overlay every screen has: shown while a server answer or a screen load is awaited, with
/// a loader that keeps turning.
/// </summary>
public sealed class LudoLoading : Behaviour
{
    public const string ObjectName = "LudoLoading";
    public const string LoaderSprite = "Common/loader";
    public const string BackdropSprite = "Common/backdrop";
    public const string CardSprite = "Lobby/loading_card";
    public const int SortingOrder = 1000;

    public static LudoLoading? Inst { get => ClientContext.Current.Get<LudoLoading>(); set => ClientContext.Current.Set(value); }

    public Image LoaderImage = null!;
    public Text text = null!;
    public bool OpenScreenFromDashboard;

    /// <summary>Whether the overlay is shown.</summary>
    public bool IsOpen => Node.LocalScale != Vector3.Zero;

    protected override void Awake()
    {
        Inst = this;
        LoaderImage = Node.GetChild(0).GetComponent<Image>()!;
        text = Node.GetChild(1).GetComponent<Text>()!;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        LoaderImage.Node.LocalRotation -= 5f;
        if (OpenScreenFromDashboard)
        {
            OpenScreenFromDashboard = false;
            OpenLoadingScreen("Please wait..");
        }
    }

    public void OpenLoadingScreen(string message)
    {
        text.Content = message;
        if (Node.LocalScale == Vector3.Zero)
        {
            Node.LocalScale = Vector3.One;
        }
    }

    public void CloseLoadingScreen() => Node.LocalScale = Vector3.Zero;

    /// <summary>
    /// Adds the overlay, hidden, as the last child of a screen's root object: a dimmed full-screen backdrop that
    /// takes every tap, the turning loader (first child) and the message (second child), both drawn over a dark
    /// card (third child).
    /// </summary>
    public static LudoLoading Build(Node screenRoot)
    {
        var overlay = screenRoot.AddChild(ObjectName);
        overlay.Stretch();
        overlay.SortingOrder = SortingOrder;
        var backdrop = overlay.AddComponent<Image>();
        backdrop.SpritePath = BackdropSprite;
        backdrop.Color = new Color(0.03f, 0.02f, 0.10f, 0.72f);

        var loader = overlay.AddChild("Loader");
        loader.SortingOrder = SortingOrder + 1;
        loader.Size = new Vector2(200, 200);
        loader.LocalPosition = new Vector2(0, 50);
        loader.AddComponent<Image>(i =>
        {
            i.SpritePath = LoaderSprite;
            i.RaycastTarget = false;
        });

        var message = overlay.AddChild("Text");
        message.SortingOrder = SortingOrder + 1;
        message.Size = new Vector2(460, 90);
        message.LocalPosition = new Vector2(0, -115);
        message.AddComponent<Text>(t =>
        {
            t.Content = "Please wait..";
            t.FontSize = 54;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });

        var card = overlay.AddChild("Card");
        card.Size = new Vector2(560, 480);
        card.LocalPosition = new Vector2(0, -20);
        card.AddComponent<Image>(i =>
        {
            i.SpritePath = CardSprite;
            i.RaycastTarget = false;
        });

        overlay.LocalScale = Vector3.Zero;
        return overlay.AddComponent<LudoLoading>();
    }
}
