using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Core;

/// <summary>
/// The splash screen's loading bar: from the fill it has when it starts, it fills at <see cref="FillSpeed"/> per
/// second until full. It only shows progress; server choice and connection run on their own meanwhile, and what
/// follows the splash is decided by the sign-in.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    /// <summary>Fill added per second (set in the screen design).</summary>
    public float FillSpeed = 0.5f;

    /// <summary>Fill the bar moves toward: its fill at start plus 1.</summary>
    public float targetProgress;

    /// <summary>The image whose fill amount is the bar.</summary>
    public Image innerProgress = null!;

    private bool _reportedFull;

    /// <summary>Raised once, in the frame the bar becomes full (nothing in the game waits for it).</summary>
    public event Action? Filled;

    public bool IsFull => innerProgress != null && innerProgress.FillAmount >= 1f;

    protected override void Start() => targetProgress = innerProgress.FillAmount + 1;

    protected override void Update()
    {
        // The fill is capped at 1, so the bar stops when full even though the target lies beyond.
        if (innerProgress.FillAmount < targetProgress && innerProgress.FillAmount < 1f)
        {
            innerProgress.FillAmount += FillSpeed * Time.DeltaTime;
        }

        if (!_reportedFull && IsFull)
        {
            _reportedFull = true;
            Filled?.Invoke();
        }
    }
}
