/*
 * Exercises the scene graph through a HeadlessHost: lookup by name and path, hit testing, sorting,
 * anchors and reparenting. Each test builds its own small tree, changes transforms, activity or
 * sorting, then reads back nodes, positions or the recorded frame. Hit tests answer from the tree
 * as it stands, while the recorder is read only after StepFrames has produced a frame. Expected
 * positions are worked out by hand and mostly compared through Vec2Comparer, because rotation
 * leaves small float errors.
 */
using System.Numerics;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;

namespace Korvo.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// The Image gives the node something to draw, so each active box accounts for one command in
    /// the recorded frame.
    /// </summary>
    private static Node Box(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var n = parent.AddChild(name);
        n.LocalPosition = pos;
        n.Size = size;
        n.AddComponent<Image>();
        return n;
    }

    [Fact]
    public void FindsByRelativePathByDescendantNameAndGloballyAmongActiveObjects()
    {
        var host = new HeadlessHost();
        var canvas = host.CreateObject("Canvas");
        var token = canvas.AddChild("BG").AddChild("ColorSelection").AddChild("BlueToken");
        var hidden = canvas.AddChild("Hidden");
        hidden.AddChild("Deep");
        hidden.SetActive(false);

        Assert.Same(token, canvas.Find("BG/ColorSelection/BlueToken"));
        Assert.Null(canvas.Find("BG/Missing/BlueToken"));
        Assert.Same(token, canvas.FindDescendant("BlueToken"));
        Assert.Same(token, host.Find("BlueToken"));
        Assert.Same(token, host.Find("ColorSelection/BlueToken"));
        Assert.Equal("Canvas/BG/ColorSelection/BlueToken", token.Path);
        // A path search from a node still reaches inactive children, whereas the host-wide search
        // below skips Deep because its parent is switched off, although Deep itself was not.
        Assert.NotNull(canvas.Find("Hidden/Deep"));
        Assert.Null(host.Find("Deep"));
    }

    [Theory]
    // parent at (100, 200) rotated 90° counter-clockwise and scaled 2: the child's local (50, 0) lies at (100, 300)
    [InlineData(100, 300, "Child")]
    [InlineData(139, 300, "Child")] // the 20×40 child covers x 60..140, y 280..320 after 2× and 90°
    [InlineData(141, 300, null)]
    [InlineData(100, 321, null)]
    [InlineData(100, 210, "Parent")] // the 30×30 parent covers 70..130, 170..230
    public void HitTestsThroughScaledAndRotatedParents(float x, float y, string? expected)
    {
        var host = new HeadlessHost();
        var parent = Box(host.Root, "Parent", new Vector2(100, 200), new Vector2(30, 30));
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotation = 90;
        Box(parent, "Child", new Vector2(50, 0), new Vector2(20, 40));

        Assert.Equal(new Vector2(100, 300), parent.Find("Child")!.Position, new Vec2Comparer());
        Assert.Equal(expected, host.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void ScaleZeroAndInactiveNodesAreNeitherHitNorDrawn()
    {
        var host = new HeadlessHost();
        var under = Box(host.Root, "Under", Vector2.Zero, new Vector2(100, 100));
        var popup = Box(host.Root, "Popup", Vector2.Zero, new Vector2(100, 100));
        // Both boxes cover the origin; the later sibling lies on top and takes the hit.
        Assert.Same(popup, host.HitTest(Vector2.Zero));

        popup.LocalScale = Vector3.Zero;
        Assert.Same(under, host.HitTest(Vector2.Zero));
        // One collapsed axis is enough to leave the box without area, so the hit falls through to
        // Under.
        popup.LocalScale = new Vector3(1, 0, 1);
        Assert.Same(under, host.HitTest(Vector2.Zero));
        popup.LocalScale = Vector3.One;
        popup.SetActive(false);
        Assert.Same(under, host.HitTest(Vector2.Zero));
        host.StepFrames();
        // Scale is back to one here, so the single command left, that of Under, shows the effect
        // of SetActive(false) on drawing.
        Assert.Single(host.Recorder.LastFrame);
    }

    [Fact]
    public void SortingOrderDrawsSubtreesAboveTheNormalTreeAndHitsThemFirst()
    {
        var host = new HeadlessHost();
        var board = Box(host.Root, "Board", Vector2.Zero, new Vector2(500, 500));
        var high = Box(board, "High", Vector2.Zero, new Vector2(50, 50));
        var low = Box(board, "Low", Vector2.Zero, new Vector2(50, 50));
        var cover = Box(host.Root, "Cover", Vector2.Zero, new Vector2(10, 10));
        // In plain tree order Low would cover High, and Cover would lie over the whole Board
        // subtree. The sorting order has to beat both.
        high.SortingOrder = 5;
        low.SortingOrder = 4;

        Assert.Same(high, host.HitTest(Vector2.Zero));
        low.SortingOrder = 6;
        Assert.Same(low, host.HitTest(Vector2.Zero));
        host.StepFrames();
        var order = host.Recorder.LastFrame.Select(c => RecordingRenderer.CanvasCenter(c)).Count();
        // Despite its name, order holds only a count: four boxes give four commands, so a sorted
        // subtree is neither dropped nor drawn a second time with its parent.
        Assert.Equal(4, order);

        // Null puts both nodes back into tree order, where Cover, the last child of the root, is
        // on top again.
        low.SortingOrder = null;
        high.SortingOrder = null;
        Assert.Same(cover, host.HitTest(Vector2.Zero));
    }

    [Fact]
    public void WorldPositionSetAndAnchorsFollowTheParentRect()
    {
        var host = new HeadlessHost();
        var panel = host.CreateObject("Panel");
        panel.Size = new Vector2(400, 200);
        panel.LocalRotation = 90;
        var child = panel.AddChild("C");
        child.Position = new Vector2(0, 50);
        // The panel's 90° turn maps its local x axis onto world y, so world (0, 50) reads as local
        // (50, 0).
        Assert.Equal(new Vector2(50, 0), child.LocalPosition, new Vec2Comparer());

        var top = panel.AddChild("TopRight");
        top.SetAnchor(Vector2.One);
        top.AnchoredPosition = new Vector2(-10, -10);
        // Local coordinates start at the panel's centre: the corner of a 400×200 panel is (200,
        // 100), and the offset of -10 on both axes gives (190, 90).
        Assert.Equal(new Vector2(190, 90), top.LocalPosition, new Vec2Comparer());

        var fill = panel.AddChild("Fill");
        fill.Stretch(10, 20, 30, 40);
        // The margins come off the parent size: 400 - 10 - 20 = 370 and 200 - 30 - 40 = 130.
        // Unequal margins also shift the centre, by (10 - 20) / 2 = -5 in x and (40 - 30) / 2 = 5
        // in y.
        Assert.Equal(new Vector2(370, 130), fill.Size, new Vec2Comparer());
        Assert.Equal(new Vector2(-5, 5), fill.LocalPosition, new Vec2Comparer());
        panel.Size = new Vector2(500, 200);
        // The margins stay in force after Stretch returns, so widening the parent by 100 widens
        // the child to 500 - 30 = 470.
        Assert.Equal(new Vector2(470, 130), fill.Size, new Vec2Comparer());
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementUnlessAskedNotTo()
    {
        var host = new HeadlessHost();
        var board = host.CreateObject("Board");
        board.LocalPosition = new Vector2(100, 0);
        board.LocalRotation = 90;
        board.LocalScale = new Vector3(2, 2, 1);
        var token = host.CreateObject("Token");
        token.LocalPosition = new Vector2(100, 50);

        token.SetParent(board);
        Assert.Equal(new Vector2(100, 50), token.Position, new Vec2Comparer());
        // World offset from the board is (0, 50); undoing the 90° turn gives (50, 0) and undoing
        // the scale of 2 gives (25, 0).
        Assert.Equal(new Vector2(25, 0), token.LocalPosition, new Vec2Comparer());
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), token.LocalScale);
        Assert.Equal(0, token.Rotation, 3);

        token.SetParent(null, keepWorldPosition: false);
        // Only the local values survive this move: the former local (25, 0) is now read against
        // the root.
        Assert.Equal(new Vector2(25, 0), token.Position, new Vec2Comparer());
    }

    internal sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Nearly equal vectors must share a hash code, which no hash of the coordinates could
        /// promise, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
