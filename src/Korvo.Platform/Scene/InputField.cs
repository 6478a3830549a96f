/*
 * Edits one line of text, with the raw value and a caret index as its state and a child text as
 * its display. Typed characters and keys go through Edit, assignments go through SetText; both
 * refresh the child texts before raising OnValueChanged. Focus is requested from the host and
 * recorded only in OnFocus and OnBlur, and the blur is what raises OnEndEdit. Render draws just
 * the caret, since the child text draws the value.
 */
using System.Globalization;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Input;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    Password,
    Pin,
}

/// <summary>
/// A single-line text field. A press focuses it; typed characters, Backspace, Delete, arrows, Home and End edit
/// it; Enter or losing focus ends the edit (<see cref="OnEndEdit"/>). It shows its value in the child "Text" and
/// the hint in the child "Placeholder" (both created when missing).
/// </summary>
public sealed class InputField : Behaviour, IKeyboardTarget, IPointerDownHandler
{
    /// <summary>
    /// The raw value, never the masked form shown for passwords.
    /// </summary>
    private string _text = "";
    /// <summary>
    /// Index of the character after the caret, kept within 0 and _text.Length; code that shortens
    /// _text has to bring it back in range.
    /// </summary>
    private int _caret;
    private double _blinkStart;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the value when Enter is pressed or the field loses focus.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The value; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public ContentType ContentType { get; set; }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Character shown for each character of a password or pin.</summary>
    public char AsteriskChar { get; set; } = '*';

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 3f;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>The text that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The text shown while the value is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>The hint shown while empty; setting it creates the child "Placeholder" when missing.</summary>
    public string PlaceholderText
    {
        get => Placeholder?.Content ?? "";
        set
        {
            if (Placeholder == null)
            {
                Placeholder = MakeChildText("Placeholder");
                Placeholder.Color = new Color(0.5f, 0.5f, 0.5f);
                // A hint created after the value was set must start hidden, because Refresh runs
                // only when the value changes.
                Placeholder.Node.SetActive(_text.Length == 0);
            }

            Placeholder.Content = value;
        }
    }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>
    /// The checks cover the field, its node and the canvas groups above it, so the answer can
    /// change without any call to this component.
    /// </summary>
    public bool CanFocus => Interactable && IsActiveAndEnabled && Button.GroupsAllow(Node);

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field as a press would.</summary>
    public void ActivateInputField()
    {
        if (CanFocus)
        {
            Host?.SetFocus(this);
        }
    }

    /// <summary>Ends the edit (raising <see cref="OnEndEdit"/>) if focused.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            Host?.SetFocus(null);
        }
    }

    protected override void Awake()
    {
        // A component assigned beforehand wins over an existing child, and a new child is made
        // last. The placeholder has no such last step and may stay null.
        TextComponent ??= Node.Find("Text")?.GetComponent<Text>() ?? MakeChildText("Text");
        Placeholder ??= Node.Find("Placeholder")?.GetComponent<Text>();
        TextComponent.RichText = false;
        // Shows a value assigned before Awake, when there may have been no text component to
        // display it.
        Refresh();
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void Update()
    {
        // Nothing notifies the field when Interactable or a parent group changes, so each frame
        // checks whether it must give up focus.
        if (IsFocused && !CanFocus)
        {
            DeactivateInputField();
        }
    }

    void IFocusable.OnFocus()
    {
        IsFocused = true;
        _caret = _text.Length;
        // Restarts the blink so that the caret is visible at once.
        _blinkStart = Host?.Time.UnscaledTime ?? 0;
    }

    void IFocusable.OnBlur()
    {
        // Keeps a repeated blur from raising OnEndEdit twice. The flag is cleared before the
        // event, so a listener calling DeactivateInputField does not end the edit again.
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(_text, ex => Host?.LogException(this, "onEndEdit", ex));
    }

    /// <summary>
    /// Left empty because the focused state is entered through OnFocus.
    /// </summary>
    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
    }

    void IKeyboardTarget.OnKeys(IReadOnlyList<char> typed, IReadOnlyList<Key> keys)
    {
        if (!IsFocused || !CanFocus)
        {
            return;
        }

        foreach (var ch in typed)
        {
            // Each typed character is its own edit and raises its own change event, and all of
            // them are applied before the keys.
            Edit(() => Insert(ch));
        }

        var endEdit = false;
        foreach (var k in keys)
        {
            switch (k)
            {
                // The guard keeps Remove in range; at position 0 the key matches no case and does
                // nothing.
                case Key.Backspace when _caret > 0:
                    Edit(() =>
                    {
                        _text = _text.Remove(_caret - 1, 1);
                        _caret--;
                    });
                    break;
                case Key.Delete when _caret < _text.Length:
                    Edit(() => _text = _text.Remove(_caret, 1));
                    break;
                case Key.Left:
                    _caret = Math.Max(0, _caret - 1);
                    break;
                case Key.Right:
                    _caret = Math.Min(_text.Length, _caret + 1);
                    break;
                case Key.Home:
                    _caret = 0;
                    break;
                case Key.End:
                    _caret = _text.Length;
                    break;
                case Key.CtrlV:
                    // The whole paste is one edit with one change event. Each character still
                    // passes Insert, so the limit and content type apply and line breaks are
                    // refused.
                    Edit(() =>
                    {
                        foreach (var ch in Host?.ClipboardReader?.Invoke() ?? "")
                        {
                            Insert(ch);
                        }
                    });

                    break;
                case Key.Enter:
                    // Only noted here, so that keys after Enter in the same batch are applied
                    // before OnEndEdit reports the value.
                    endEdit = true;
                    break;
            }
        }

        _blinkStart = Host?.Time.UnscaledTime ?? 0;
        if (endEdit)
        {
            DeactivateInputField();
        }
    }

    private void Edit(Action change)
    {
        var before = _text;
        change();
        // Compares values, so a refused character raises no event. Refreshing first lets listeners
        // find the display up to date; their exceptions go to the host's log.
        if (_text != before)
        {
            Refresh();
            OnValueChanged.Invoke(_text, ex => Host?.LogException(this, "onValueChanged", ex));
        }
    }

    private void Insert(char ch)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return;
        }

        var accepted = Validate(_text, _caret, ch);
        // '\0' can mean refusal because Validate turns away control characters, itself included.
        if (accepted != '\0')
        {
            _text = _text.Insert(_caret, accepted.ToString());
            _caret++;
        }
    }

    /// <summary>The character to insert for <paramref name="ch"/> at <paramref name="pos"/>, or '\0' to refuse it.</summary>
    private char Validate(string text, int pos, char ch)
    {
        if (char.IsControl(ch))
        {
            return '\0';
        }

        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                // A minus is taken only at the very start and only once: "-5" can be typed, "5-"
                // cannot.
                return char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')) ? ch : '\0';
            case ContentType.DecimalNumber:
                // The decimal separator is a point whatever the culture, and a second one is
                // refused.
                return char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')) || (ch == '.' && !text.Contains('.')) ? ch : '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(ch) ? ch : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
                if (char.IsLetter(ch))
                {
                    // Only the character to the left decides: "mary ann" becomes "Mary Ann", while
                    // a letter after an apostrophe keeps its case.
                    var wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpper(ch, CultureInfo.InvariantCulture) : ch;
                }

                // A space or apostrophe needs a character other than a space before it, so a name
                // cannot be typed with a leading or double space.
                return (ch == ' ' || ch == '\'') && pos > 0 && text[pos - 1] != ' ' ? ch : '\0';
            case ContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.".Contains(ch) || (ch == '@' && !text.Contains('@')) ? ch : '\0';
            default:
                return ch;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Assigned text is cut to the limit but does not pass Validate, which handles typed and
        // pasted characters. The cut comes before the comparison, so with limit 3 assigning "abcd"
        // over "abc" changes nothing and raises no event.
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        // Going from "hello" with the caret at 5 to "hi" moves it to 2; a longer value leaves it
        // where it was.
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text, ex => Host?.LogException(this, "onValueChanged", ex));
        }
    }

    /// <summary>
    /// The mask has as many characters as the value, so _caret is a valid index into both.
    /// </summary>
    private string Display(string text) =>
        ContentType is ContentType.Password or ContentType.Pin ? new string(AsteriskChar, text.Length) : text;

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Content = Display(_text);
        }

        if (Placeholder != null)
        {
            Placeholder.Node.SetActive(_text.Length == 0);
        }
    }

    private Text MakeChildText(string name)
    {
        var n = Node.AddChild(name);
        n.Stretch(10, 10);
        var t = n.AddComponent<Text>();
        t.Alignment = TextAlign.MiddleLeft;
        t.Color = Color.Black;
        // Keeps the child text from stopping pointer rays meant for the field.
        t.RaycastTarget = false;
        return t;
    }

    protected internal override void Render(RenderContext context)
    {
        var text = TextComponent;
        if (!IsFocused || text == null || text.IsDestroyed || !text.Node.ActiveInHierarchy)
        {
            return;
        }

        var elapsed = (context.Host.Time.UnscaledTime - _blinkStart) * CaretBlinkRate;
        // The caret shows during the first half of each blink. At a rate of 0.85 a blink lasts
        // about 1.18 seconds, about 0.59 of them visible; a rate of 0 or less keeps it steady.
        if (CaretBlinkRate > 0 && elapsed - Math.Floor(elapsed) >= 0.5)
        {
            return;
        }

        var r = context.Renderer;
        // Measures the displayed string, as mask characters can differ in width from the real
        // ones.
        var shown = Display(_text);
        var line = r.MeasureText(shown, text.FontSize);
        var caretX = r.CaretX(shown, _caret, text.FontSize);
        var rect = text.Node.LocalRectYDown;
        var a = (int)text.Alignment;
        // The alignment value is read as a 3 by 3 grid, column from the remainder and row from the
        // quotient: 5 gives column 2 and row 1, so fx is 1 and fy is 0.5.
        var fx = (a % 3) * 0.5f;
        var fy = (a / 3) * 0.5f;
        // The alignment fraction shares out the free width: a line of 80 in a rect of 200 starts
        // 60 in when fx is 0.5. The caret offset is then added.
        var x = rect.X + (fx * (rect.Width - line.X)) + caretX;
        var h = text.FontSize * 1.1f;
        var y = rect.Y + (fy * (rect.Height - h));
        // The position is in the text node's own space, so that node's transform is used, not the
        // field's.
        r.DrawRect(context.WorldOf(text.Node), new RectangleF(x, y, CaretWidth, h), context.Fade(CaretColor));
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        // Focus stays with the original. Clearing the flag directly, without a blur, means the
        // copy raises no OnEndEdit; its value and caret are kept.
        IsFocused = false;
    }
}
