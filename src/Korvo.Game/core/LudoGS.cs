/*
 * Keeps the turn timer values, last dice number and sprites in one per-client instance that Awake
 * publishes through Inst, resetting the timing and dice values but leaving the sprites as
 * assigned.
 */
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;

namespace Korvo.Game.Core;

/// <summary>Values and pictures shared by the Ludo match components.</summary>
public sealed class LudoGS : Behaviour
{
    public static LudoGS Inst { get => ClientContext.Current.Get<LudoGS>()!; set => ClientContext.Current.Set(value); }

    public float totalSecond = 30.0f;
    public float runningSecond;
    public int lastdicenumber;
    public bool APP_Pause;
    public Sprite? AutoOn;
    public Sprite? AutoOff;
    public List<Sprite> dice_image = [];
    public List<Sprite> dice_anim = [];
    public List<Sprite> Token_image = [];
    public Sprite? ReloadDice;
    /// <summary>
    /// A separate copy, so changes to this list leave the BasicStuff characters alone.
    /// </summary>
    public List<char> trim_char_arry = [.. BasicStuff.trim_char_arry];

    protected override void Awake()
    {
        Inst = this;
        totalSecond = 30.0f;
        runningSecond = 0;
        lastdicenumber = 0;
    }
}
