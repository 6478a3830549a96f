/*
 * Shows a banner for a claim, then clears it on a timer. setAnimations scales the root up, opens
 * the banner of the parsed pattern, plays its clip and starts Later, which calls disableAnimatons
 * after ShowSeconds. Visibility of the root and banners is held in their scale, while the animator
 * node is switched active and inactive.
 */
using System.Collections;
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Tambola;

namespace Korvo.Game.Tambola.Match;

/// <summary>The short celebration of another player's claim: the pattern's banner and its sound for two seconds.</summary>
public sealed class TambolaAnimationsController : Behaviour
{
    public const float ShowSeconds = 2f;

    public static TambolaAnimationsController? Inst { get => ClientContext.Current.Get<TambolaAnimationsController>(); set => ClientContext.Current.Set(value); }

    public Node? EarlyFive;
    public Node? TopLine;
    public Node? BottomLine;
    public Node? MiddleLine;
    public Node? FourCorners;
    public Node? FullHouse;
    public Node? animator;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void setAnimations(string claim)
    {
        Node.LocalScale = Vector3.One;
        // A claim that does not parse opens no banner and plays no sound, but the root and
        // animator still show for the two seconds.
        if (TambolaPatterns.TryParseClaim(claim, out var pattern))
        {
            TambolaRoomLink.OpenPanel(Banner(pattern));
            if (SoundManager.Inst is { } sm)
            {
                sm.PlaySound(pattern.Sound(sm));
            }
        }

        animator?.SetActive(true);
        StartCoroutine(Later());
    }

    public void disableAnimatons()
    {
        Node.LocalScale = Vector3.Zero;
        // The opened banner is not remembered, so all six are reset.
        foreach (var banner in (Node?[])[EarlyFive, TopLine, BottomLine, MiddleLine, FourCorners, FullHouse])
        {
            if (banner != null)
            {
                // A scale tween still running would write its own value over the zero, so it is
                // cancelled first.
                Korvo.Platform.Tweens.Tween.Cancel(banner, Korvo.Platform.Tweens.TweenProperty.Scale);
                banner.LocalScale = Vector3.Zero;
            }
        }

        animator?.SetActive(false);
    }

    /// <summary>
    /// A pattern not listed falls to the full house banner, as it does for ClaimPattern's sounds
    /// and pictures.
    /// </summary>
    public Node? Banner(TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => EarlyFive,
        TambolaPattern.TopLine => TopLine,
        TambolaPattern.MiddleLine => MiddleLine,
        TambolaPattern.BottomLine => BottomLine,
        TambolaPattern.FourCorners => FourCorners,
        _ => FullHouse,
    };

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(ShowSeconds);
        disableAnimatons();
    }
}
