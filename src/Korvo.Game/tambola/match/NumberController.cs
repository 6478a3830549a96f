using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Match;

/// <summary>One entry of the board of numbers: its own image is the ring shown once the number is called.</summary>
public sealed class NumberController : Behaviour
{
    public static NumberController? Inst { get => ClientContext.Current.Get<NumberController>(); set => ClientContext.Current.Set(value); }

    public int Number;
    public Image? Ring;
    public Text? numberText;
    public NumberState numberState;

    protected override void Awake()
    {
        Find();
        Inst = this;
    }

    /// <summary>Finds the ring (the own image) and the number text (the first child's).</summary>
    public void Find()
    {
        Ring ??= GetComponent<Image>();
        numberText ??= Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<Text>() : null;
    }
}
