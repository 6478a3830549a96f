/*
 * Exercises scene components through a HeadlessHost: prefab cloning, messages by name, coroutines,
 * rendering, rich text, grid layout, animation and text fitting. Most tests build nodes, step
 * frames or advance time, then read node state or the draw calls kept by the host's recorder. The
 * nested Row and Receiver behaviours supply fields to clone, methods to call by name and an Update
 * that fails. Row's static Awake counter is the one piece of state that outlives a test.
 */
using System.Collections;
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Headless;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Platform.Tests;

public class ComponentTests
{
    /// <summary>
    /// Holds one field for each case the clone test distinguishes: references inside the subtree, a
    /// reference outside it, a list of nodes, a delegate and a plain value.
    /// </summary>
    private sealed class Row : Behaviour
    {
        public Node? Label;
        public Text? LabelText;
        public Node? Outside;
        public List<Node> Parts = [];
        public Action? Callback;
        public int Id;

        /// <summary>
        /// Shared by all Rows in the process, so a test must reset it before counting. Another test
        /// here also creates a Row, but xUnit runs the tests of one class one after another.
        /// </summary>
        public static int Awakes { get; set; }

        protected override void Awake() => Awakes++;
    }

    private sealed class Receiver : Behaviour
    {
        public List<object?> Got { get; } = [];

        public void SetName(string name) => Got.Add(name);

        public void Ping() => Got.Add("ping");

        /// <summary>
        /// Throws on each frame, which lets a test check that the error is logged and the other
        /// behaviours still run.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void CloneCopiesTheSubtreeRemapsInnerReferencesAndWakesTheCopy()
    {
        var host = new HeadlessHost();
        var outside = host.CreateObject("Outside");
        var prefabs = host.Prefabs;
        prefabs.Register("Prefab/Row", (root, h) =>
        {
            root.Size = new Vector2(200, 50);
            var label = root.AddChild("Label");
            var text = label.AddComponent<Text>();
            text.Content = "template";
            var row = root.AddComponent<Row>();
            row.Label = label;
            row.LabelText = text;
            row.Outside = outside;
            row.Parts = [label];
            row.Callback = () => { };
            row.Id = 7;
        });

        var list = host.CreateObject("List");
        // Counting starts here, just before the two Instantiate calls. The expected total of 2
        // leaves no room for an Awake from the template's own Row during them.
        Row.Awakes = 0;
        var a = prefabs.Instantiate("Prefab/Row", list)!;
        var b = prefabs.Instantiate("Prefab/Row", list)!;
        Assert.Equal(2, Row.Awakes);
        var ra = a.GetComponent<Row>()!;
        var rb = b.GetComponent<Row>()!;
        // References into the cloned subtree must point at the copy's own nodes and components,
        // including those held in a list. The outside node stays shared, and the delegate comes
        // out null although the template had set one.
        Assert.Same(a.Find("Label"), ra.Label);
        Assert.Same(a.Find("Label")!.GetComponent<Text>(), ra.LabelText);
        Assert.Same(outside, ra.Outside);
        Assert.Equal([a.Find("Label")!], ra.Parts);
        Assert.Null(ra.Callback);
        Assert.Equal(7, rb.Id);

        ra.LabelText!.Content = "first";
        // An assignment yields its right-hand value, so this line mainly gives the second copy its
        // own text. The template check that follows then shows that writes to the copies don't
        // reach the template.
        Assert.Equal("second", rb.LabelText!.Content = "second");
        Assert.Equal("template", prefabs.Load("Prefab/Row")!.Find("Label")!.GetComponent<Text>()!.Content);
        Assert.Equal(["Row", "Row"], list.Children.Select(c => c.Name));
        Assert.Null(prefabs.Instantiate("Prefab/Missing", list));
    }

    [Fact]
    public void SendMessageCallsByNameAndABrokenUpdateIsLoggedWithoutStoppingTheFrame()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        host.ErrorSink = errors.Add;
        var r = host.CreateObject("GoogleLoginListener").AddComponent<Receiver>();
        var survivor = host.CreateObject("Other").AddComponent<Row>();

        Assert.True(host.SendMessageTo("GoogleLoginListener", "SetName", "ana"));
        Assert.True(r.Node.SendMessage("Ping"));
        // Both failed sends, one to an unknown method and one to an unknown object, return false
        // and log an error, which accounts for the count of 2 below.
        Assert.False(host.SendMessageTo("GoogleLoginListener", "Missing"));
        Assert.False(host.SendMessageTo("Nobody", "Ping"));
        Assert.Equal(["ana", "ping"], r.Got);
        Assert.Equal(2, errors.Count);

        var t = 0;
        survivor.StartCoroutine(Count(() => t++));
        host.StepFrames(3);
        // One error per frame over three frames: a behaviour whose Update throws is called again
        // on the next frame.
        Assert.Equal(3, errors.Count(e => e.Contains("broken update", StringComparison.Ordinal)));
        // Four ticks from three frames, because StartCoroutine runs the iterator up to its first
        // yield at once and each frame then resumes it once.
        Assert.Equal(4, t);
    }

    /// <summary>
    /// Never ends by itself; it ticks before yielding, so the first tick needs no frame.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void RenderPassHandsCanvasSpaceMatricesColouredRunsAndFills()
    {
        var host = new HeadlessHost();
        var top = host.CreateObject("Header");
        top.Size = new Vector2(200, 100);
        top.Position = new Vector2(-440, 910); // centre 100 from the left edge, 50 from the top edge
        var img = top.AddComponent<Image>();
        img.SpritePath = "Play/blue_dice_bg";
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        var label = top.AddChild("Title").AddComponent<Text>();
        label.Content = "Hi <color=#FF0000>red</color> <color=yellow>y</color>";
        host.StepFrames();

        var calls = host.Recorder.LastFrame;
        var sprite = Assert.Single(calls, c => c.Kind == DrawKind.Sprite);
        Assert.Equal("Play/blue_dice_bg", sprite.SpriteName);
        Assert.Equal(new FillSpec(FillMethod.Radial360, 0.25f), sprite.Fill);
        // Node positions are measured from the canvas centre with y up, canvas space from the top
        // left with y down. On a 1080 by 1920 canvas, (-440, 910) becomes (540 - 440, 960 - 910) =
        // (100, 50).
        Assert.Equal(new Vector2(100, 50), RecordingRenderer.CanvasCenter(sprite), new SceneTests.Vec2Comparer());
        Assert.Equal(new Vector2(0, 0), Vector2.Transform(new Vector2(sprite.Rect.X, sprite.Rect.Y), sprite.World), new SceneTests.Vec2Comparer());

        var text = Assert.Single(calls, c => c.Kind == DrawKind.Text);
        // The text splits at each colour tag, so the untagged space between the two coloured words
        // is a run of its own and falls back to white.
        Assert.Equal(["Hi ", "red", " ", "y"], text.Runs!.Select(r => r.Text));
        Assert.Equal(new Color(1, 0, 0), text.Runs![1].Color);
        Assert.Equal(Color.White, text.Runs![2].Color);
        Assert.Equal("Hi red y", label.PlainText);
    }

    /// <summary>
    /// An eight-digit hex colour is accepted and an unclosed tag is still stripped. An unknown
    /// colour name leaves both its opening and closing tags in the text, as does a lone "&lt;".
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> <color=#00FF0080>half</color>", "bold half")]
    [InlineData("a < b <color=nope>x</color>", "a < b <color=nope>x")]
    [InlineData("<color=red>open", "open")]
    public void RichTextStripsOnlyTagsItUnderstands(string input, string plain) =>
        Assert.Equal(plain, RichText.Strip(input));

    [Fact]
    public void GridLayoutPlacesCellsRowByRowAndFitsItsHeight()
    {
        var host = new HeadlessHost();
        var grid = host.CreateObject("Grid");
        grid.Size = new Vector2(330, 10);
        // With the pivot at the top centre, local y 0 is the grid's top edge and the cells lie at
        // negative y.
        grid.Pivot = new Vector2(0.5f, 1);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.FitContent = true;
        g.ChildAlignment = TextAlign.UpperCenter;
        for (var i = 0; i < 5; i++)
        {
            grid.AddChild("C" + i);
        }

        g.Rebuild();
        // Three cells need 3 * 100 + 2 * 10 = 320 of the 330 units and a fourth would need 430, so
        // five cells make two rows. FitContent replaces the initial height of 10.
        Assert.Equal(50 + 5 + 50, grid.Height);
        // The 320-wide row is centred on x 0, so it starts at -160 and its first cell centre is
        // -110. The second row's centre is at -(50 + 5 + 25) = -80, and its cells keep the columns
        // of the full row.
        Assert.Equal(new Vector2(-110, -25), grid.Find("C0")!.LocalPosition, new SceneTests.Vec2Comparer());
        Assert.Equal(new Vector2(110, -25), grid.Find("C2")!.LocalPosition, new SceneTests.Vec2Comparer());
        Assert.Equal(new Vector2(-110, -80), grid.Find("C3")!.LocalPosition, new SceneTests.Vec2Comparer());
        Assert.Equal(new Vector2(100, 50), grid.Find("C4")!.Size);
    }

    [Fact]
    public void AnimatorPlaysNamedStatesAndRestartsItsDefaultWhenReactivated()
    {
        var host = new HeadlessHost();
        var node = host.CreateObject("Celebration");
        var finished = new List<string>();
        var anim = node.AddComponent<Animator>();
        anim.AddState("Idle", 1f, (a, t) => a.Node.LocalRotation = 360 * t, loop: true)
            .AddState("Pop", 0.5f, (a, t) => a.Node.LocalScale = new Vector3(t, t, 1));
        anim.StateFinished.AddListener(finished.Add);
        anim.DefaultState = "Idle";
        // Switching the node off and on is what this test relies on to start the default state,
        // which was set only after the component was added.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal("Idle", anim.CurrentState);
        host.Advance(0.25);
        // A quarter of the one-second loop is 90 degrees; the margin allows for time moving in
        // whole frames.
        Assert.InRange(node.LocalRotation, 80, 100);

        anim.Play("Pop");
        host.Advance(0.6);
        // The 0.6 seconds run past the 0.5-second state, and the scale must be exactly one, so the
        // last call gets t = 1 and not the last fraction below it. The finished state stays
        // current though nothing is playing.
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(["Pop"], finished);
        Assert.False(anim.IsPlaying);
        Assert.Equal("Pop", anim.CurrentState);
    }

    /// <summary>
    /// At size 40 a unit is 20 wide, so 12 characters need 240 and shrink to 200 / (12 * 0.5) =
    /// 33.333. At the smallest size, 24, a unit is 12 wide and 16 fit: 15 letters plus the
    /// ellipsis. With two-unit accented letters, 7 whole ones and the ellipsis take 15 units, since
    /// an eighth would need 17.
    /// </summary>
    [Theory]
    [InlineData("Asha", 40f, "Asha")] // fits: unchanged
    [InlineData("Twelve chars", 33.333f, "Twelve chars")] // shrunk just enough
    [InlineData("abcdefghijklmnopqrstuvwxyzabcd", 24f, "abcdefghijklmno…")] // smallest size, cut
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", 24f, "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301…")] // never inside a character
    public void ShrinkToFitDrawsALongNameSmallerThenCutsItAtAWholeCharacter(string name, float size, string drawn)
    {
        // The headless renderer measures half the font size per UTF-16 unit: the rect holds 200 units.
        var host = new HeadlessHost();
        var node = host.CreateObject("Seat");
        node.Size = new Vector2(200, 50);
        var text = node.AddComponent<Text>();
        text.FontSize = 40;
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.Content = System.Text.RegularExpressions.Regex.Unescape(name);
        host.StepFrames();

        var call = Assert.Single(host.Recorder.LastFrame, c => c.Kind == DrawKind.Text);
        Assert.Equal(size, call.FontSize, 0.01f);
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(drawn), call.Text);
        // Fitting changes only what is drawn; the component keeps the full text.
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(name), text.Content);
    }
}
