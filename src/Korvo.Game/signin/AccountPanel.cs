/*
 * Asks the player for a name and an e-mail address and reports the outcome through a single
 * callback. Build makes the child nodes and adds the component last, because Awake finds them by
 * path. Show stores the callback and reveals the panel; Confirm and Cancel both end in Finish,
 * which hides it and passes on the entry or null. The node's scale is the open state: zero is
 * closed, and IsOpen reads nothing else.
 */
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.SignIn;

/// <summary>
/// The in-app account panel of the desktop sign-in stand-ins: the player types a name and an e-mail address and
/// confirms, or cancels. It lives on the global holder and is drawn above every screen while shown.
/// </summary>
public sealed class AccountPanel : Behaviour, IAccountPanel
{
    public const string ObjectName = "AccountPanel";

    private Text _title = null!;
    private InputField _name = null!;
    private InputField _email = null!;
    private Text _error = null!;
    /// <summary>
    /// Set while a request waits for its answer and null otherwise; Finish clears it.
    /// </summary>
    private Action<AccountEntry?>? _done;

    public bool IsOpen => Node.LocalScale != Vector3.Zero;

    /// <summary>
    /// The paths repeat the node names used in Build, so the two must be changed together. The
    /// click handlers are attached here, as AddButton attaches none.
    /// </summary>
    protected override void Awake()
    {
        _title = Node.FindRequired("BG/Title").GetComponent<Text>()!;
        _name = Node.FindRequired("BG/NameField").GetComponent<InputField>()!;
        _email = Node.FindRequired("BG/EmailField").GetComponent<InputField>()!;
        _error = Node.FindRequired("BG/Error").GetComponent<Text>()!;
        Node.FindRequired("BG/OK").GetComponent<Button>()!.OnClick.AddListener(Confirm);
        Node.FindRequired("BG/Cancel").GetComponent<Button>()!.OnClick.AddListener(Cancel);
    }

    /// <summary>Shows the panel for a provider ("Facebook", "Google"); <paramref name="done"/> gets the entry or null.</summary>
    public void Show(string provider, Action<AccountEntry?> done)
    {
        // A request still waiting is answered with null, as if cancelled, before the new one takes
        // its place, so its caller is not left without an answer.
        _done?.Invoke(null);
        _done = done;
        _title.Content = "Sign in with " + provider;
        // Clears a message left from an earlier attempt. The name and e-mail fields are not reset,
        // so text typed before is still there.
        _error.Content = "";
        Node.LocalScale = Vector3.One;
        _name.ActivateInputField();
    }

    /// <summary>
    /// Invalid input returns before Finish: the panel stays open and the callback stays stored, so
    /// the player can correct the entry and confirm again.
    /// </summary>
    public void Confirm()
    {
        // Trimmed before the check, so spaces around the values do not count, and the callback
        // receives the trimmed text.
        var entry = new AccountEntry(_name.Text.Trim(), _email.Text.Trim());
        if (!DesktopAccounts.IsValid(entry))
        {
            _error.Content = "Please enter your name and a valid e-mail address";
            return;
        }

        Finish(entry);
    }

    /// <summary>
    /// Null tells the caller that no account was entered.
    /// </summary>
    public void Cancel() => Finish(null);

    private void Finish(AccountEntry? entry)
    {
        Node.LocalScale = Vector3.Zero;
        _name.DeactivateInputField();
        _email.DeactivateInputField();
        // The field is cleared before the call, so a callback that opens the panel again through
        // Show keeps its new request; clearing afterwards would wipe it.
        var done = _done;
        _done = null;
        done?.Invoke(entry);
    }

    /// <summary>Builds the hidden panel under <paramref name="parent"/>.</summary>
    public static AccountPanel Build(Node parent)
    {
        var root = parent.AddChild(ObjectName);
        root.Stretch();
        root.SortingOrder = 2000;
        root.AddComponent<Image>(i =>
        {
            i.SpritePath = "Common/backdrop";
            i.Color = new Color(0.02f, 0.01f, 0.08f, 0.78f);
        });

        var bg = root.AddChild("BG");
        bg.Size = new Vector2(900, 860);
        bg.AddComponent<Image>(i => i.SpritePath = "Common/panel");

        AddText(bg, "Title", new Vector2(0, 330), new Vector2(820, 100), 60, new Color(0.16f, 0.12f, 0.36f));
        AddText(bg, "NameLabel", new Vector2(0, 215), new Vector2(760, 60), 38, new Color(0.35f, 0.33f, 0.45f)).Content = "Name";
        AddField(bg, "NameField", new Vector2(0, 135), "Your name", ContentType.Standard);
        AddText(bg, "EmailLabel", new Vector2(0, 35), new Vector2(760, 60), 38, new Color(0.35f, 0.33f, 0.45f)).Content = "E-mail";
        AddField(bg, "EmailField", new Vector2(0, -45), "name@example.com", ContentType.EmailAddress);
        AddText(bg, "Error", new Vector2(0, -140), new Vector2(820, 60), 32, new Color(0.85f, 0.15f, 0.2f));
        AddButton(bg, "Cancel", new Vector2(-210, -285), "Common/btn_grey", "Cancel");
        AddButton(bg, "OK", new Vector2(210, -285), "Common/btn_green", "OK");

        // Hidden before the component is added, so IsOpen is false from the start.
        root.LocalScale = Vector3.Zero;
        return root.AddComponent<AccountPanel>();
    }

    /// <summary>
    /// The text ignores taps, so that a label lying on a button or field does not catch those meant
    /// for it. Content starts empty, and callers set it on the returned Text if they need to.
    /// </summary>
    private static Text AddText(Node parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var n = parent.AddChild(name);
        n.Size = size;
        n.LocalPosition = position;
        return n.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Content = "";
            t.RaycastTarget = false;
        });
    }

    private static void AddField(Node parent, string name, Vector2 position, string placeholder, ContentType type)
    {
        var n = parent.AddChild(name);
        n.Size = new Vector2(760, 110);
        n.LocalPosition = position;
        n.AddComponent<Image>(i => i.SpritePath = "Common/input_field");
        var text = AddText(n, "Text", Vector2.Zero, new Vector2(700, 90), 44, new Color(0.12f, 0.1f, 0.2f));
        text.Alignment = TextAlign.MiddleLeft;
        // Same place, size and alignment as the typed text, so the hint stands exactly where the
        // input will appear.
        var hint = AddText(n, "Placeholder", Vector2.Zero, new Vector2(700, 90), 44, new Color(0.6f, 0.58f, 0.68f));
        hint.Alignment = TextAlign.MiddleLeft;
        hint.Content = placeholder;
        n.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.ContentType = type;
            // One limit for both fields, so an e-mail address is also held to 64 characters.
            f.CharacterLimit = 64;
        });
    }

    /// <summary>
    /// Attaches no click handler; Awake finds the button by this name and does so, which makes "OK"
    /// and "Cancel" fixed names.
    /// </summary>
    private static void AddButton(Node parent, string name, Vector2 position, string sprite, string label)
    {
        var n = parent.AddChild(name);
        n.Size = new Vector2(360, 130);
        n.LocalPosition = position;
        var image = n.AddComponent<Image>(i => i.SpritePath = sprite);
        n.AddComponent<Button>(b => b.TargetGraphic = image);
        AddText(n, "Label", Vector2.Zero, new Vector2(340, 110), 50, Color.White).Content = label;
    }
}
