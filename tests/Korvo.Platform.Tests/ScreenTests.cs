/*
 * Checks how screens are built, woken, replaced and torn down by a HeadlessHost, and how
 * orientation sets the canvas. A screen is registered as a builder that fills the root; LoadScreen
 * defers the switch until StepFrames. Small private behaviours record their lifecycle calls, and
 * the tests compare those lists with the expected order. Builders hand the behaviours out through
 * captured locals, which stay null until the screen has been built.
 */
using Korvo.Platform.Behaviours;
using Korvo.Platform.Headless;
using Korvo.Platform.Screens;

namespace Korvo.Platform.Tests;

public class ScreenTests
{
    private sealed class Holder : Behaviour
    {
        public bool Kept { get; private set; }

        /// <summary>
        /// The result of the claim is stored because a losing Holder is not removed at once: it
        /// lives on as an ordinary node until the next screen load.
        /// </summary>
        protected override void Awake() => Kept = PersistentSingleton<Holder>.Claim(this);
    }

    private sealed class Tracker : Behaviour
    {
        public List<string> Events { get; } = [];

        public string? ChildSeenInAwake { get; private set; }

        protected override void Awake()
        {
            // The builder adds Inner after this component, so finding it here proves that Awake
            // waits until the builder has finished.
            ChildSeenInAwake = Node.Find("Inner")?.Name;
            Events.Add("Awake");
        }

        protected override void OnEnable() => Events.Add("OnEnable");

        protected override void Start() => Events.Add("Start");

        protected override void OnDisable() => Events.Add("OnDisable");

        protected override void OnDestroy() => Events.Add("OnDestroy");
    }

    [Fact]
    public void LoadKeepsThePersistentHolderAndDestroysTheRestAtTheEndOfTheFrame()
    {
        var host = new HeadlessHost();
        var changes = new List<(string?, string)>();
        host.Screens.ActiveScreenChanged += (o, n) => changes.Add((o, n));
        Tracker? first = null;
        host.Screens.Register("A", (root, h) =>
        {
            root.AddChild("Holder").AddComponent<Holder>();
            var obj = root.AddChild("ScreenObj");
            // Each build of A overwrites this variable, so after the second load of A it refers to
            // a new Tracker.
            first = obj.AddComponent<Tracker>();
            obj.AddChild("Inner");
        });
        host.Screens.Register("B", (root, h) =>
        {
            root.AddChild("Holder").AddComponent<Holder>();
            root.AddChild("Other");
        });

        host.LoadScreen("A");
        // LoadScreen has only queued the request; the builder runs during the next step.
        Assert.Empty(host.Root.Children);
        host.StepFrames();
        Assert.Equal("A", host.Screens.ActiveScreen);
        Assert.Equal("Inner", first!.ChildSeenInAwake);
        host.StepFrames();
        Assert.Equal(["Awake", "OnEnable", "Start"], first.Events);
        var holder = host.Find("Holder")!;
        Assert.True(holder.GetComponent<Holder>()!.Kept);

        host.LoadScreen("B");
        // The old screen stays complete and findable until the frame is stepped.
        Assert.NotNull(host.Find("ScreenObj"));
        host.StepFrames();
        Assert.Null(host.Find("ScreenObj"));
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], first.Events);
        Assert.True(first.IsDestroyed);

        var holders = host.Root.Children.Where(c => c.Name == "Holder").ToList();
        // The kept holder survives in first place and B's builder adds its own, whose claim fails.
        Assert.Equal(2, holders.Count);
        Assert.Same(holder, holders[0]);
        Assert.False(holders[1].GetComponent<Holder>()!.Kept);
        Assert.Equal([(null, "A"), ("A", "B")], changes);

        var laterHolder = holders[1];
        host.LoadScreen("A");
        host.StepFrames();
        Assert.True(laterHolder.IsDestroyed);
        Assert.Same(holder, host.Root.Children[0]);
        // The holder from B is gone, so the names are the kept Holder, then the new Holder and
        // ScreenObj built by A.
        Assert.Equal(["Holder", "Holder", "ScreenObj"], host.Root.Children.Select(c => c.Name));
    }

    private sealed class HidesItself : Behaviour
    {
        public List<string> Events { get; } = [];

        protected override void Awake()
        {
            Events.Add("Awake");
            // Switching off the parent makes this node inactive too, in the middle of the wake-up
            // pass over the screen.
            Node.Parent!.SetActive(false);
        }

        protected override void OnEnable() => Events.Add("OnEnable");

        protected override void OnDisable() => Events.Add("OnDisable");
    }

    [Fact]
    public void DeactivationDuringAwakeKeepsTheRestOfTheScreenAsleep()
    {
        var host = new HeadlessHost();
        HidesItself? hider = null;
        Tracker? later = null;
        host.Screens.Register("S", (root, h) =>
        {
            var popup = root.AddChild("Popup");
            // A must come before B, so that the popup is already hidden when the Tracker's turn
            // comes.
            hider = popup.AddChild("A").AddComponent<HidesItself>();
            later = popup.AddChild("B").AddComponent<Tracker>();
        });
        host.Screens.LoadScreenImmediate("S");
        host.StepFrames();
        // Neither OnEnable nor OnDisable is recorded, since the behaviour was hidden before it was
        // ever enabled.
        Assert.Equal(["Awake"], hider!.Events);
        Assert.Empty(later!.Events);

        host.Root.Find("Popup")!.SetActive(true);
        host.StepFrames();
        Assert.Equal(["Awake", "OnEnable", "Start"], later.Events);
        // Awake runs once per behaviour. A second run would hide the popup again and keep the
        // Tracker from starting.
        Assert.Equal(["Awake", "OnEnable"], hider.Events);
    }

    [Fact]
    public void OrientationSetsTheCanvas()
    {
        var host = new HeadlessHost();
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), host.CanvasSize);
        host.Orientation = Orientation.Landscape;
        // Landscape swaps the two sides, and the root follows without a frame being stepped.
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), host.Root.Size);
    }
}
