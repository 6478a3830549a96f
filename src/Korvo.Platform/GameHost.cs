using System.Numerics;
using Korvo.Platform.Audio;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Input;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using Korvo.Platform.Services;
using Korvo.Platform.Timing;
using Korvo.Platform.Tweens;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Platform;

/// <summary>
/// Owns the scene and the main loop. Each <see cref="RunFrame"/>: main-thread queue → input (pointer dispatch,
/// keys to the focused field, Escape as back) → clock → routines and invokes → tweens → Start/Update/LateUpdate
/// → deferred destroys → pending screen load → layout → render (scene, then overlays).
/// All state is per host; nothing in the platform is static and mutable. Everything the host runs (the frame, screen
/// loads, life-cycle callbacks, messages) runs inside its <see cref="Context"/>.
/// </summary>
public class GameHost
{
    private readonly List<IOverlay> _overlays = [];
    private readonly RenderPass _pass = new();
    private Orientation _orientation = Orientation.Portrait;
    private ScreenShake? _shake;
    private Vector2 _shakeOffset;
    private bool _shutDown;

    public GameHost(IRenderer renderer, IInputSource input, ISpriteLibrary sprites, IClock clock, IAudioBackend? audio = null)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        InputSource = input ?? throw new ArgumentNullException(nameof(input));
        Sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Audio = audio;
        Lifecycle = new Lifecycle(this);
        Pointer = new PointerDispatcher(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenManager(this);
        Screens = new ScreenManager(this);
        Prefabs = new PrefabRegistry(this);
        Root = new Node(this, "Root");
        Root.SetRootSize(CanvasSize);
        WhiteSprite = new Sprite("white", 1, 1, [255, 255, 255, 255]);
    }

    public IRenderer Renderer { get; }

    public IInputSource InputSource { get; }

    public ISpriteLibrary Sprites { get; }

    public IClock Clock { get; }

    /// <summary>The audio device, when the backend has one (the audio service plays through it).</summary>
    public IAudioBackend? Audio { get; }

    /// <summary>Frame time state: delta time, time scale, frame count.</summary>
    public FrameTime Time { get; } = new();

    /// <summary>Work posted from other threads (network, HTTP), run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The scene root: the canvas. Its children are the top-level objects.</summary>
    public Node Root { get; }

    public ScreenManager Screens { get; }

    /// <summary>Templates by resource path, copied with <see cref="PrefabRegistry.Instantiate"/>.</summary>
    public PrefabRegistry Prefabs { get; }

    public TweenManager Tweens { get; }

    /// <summary>Where the platform logs errors (exceptions in behaviours, missing methods, ...).</summary>
    public ILogger Logger { get; set; } = NullLogger.Instance;

    /// <summary>Extra sink for error lines, used when <see cref="Logger"/> is not set; defaults to standard error.</summary>
    public Action<string>? ErrorSink { get; set; } = static line => Console.Error.WriteLine(line);

    /// <summary>The per-host state of the layer above (the game's client context), entered around everything the host runs.</summary>
    public IHostContext? Context { get; set; }

    /// <summary>Enters <see cref="Context"/> until the result is disposed (nothing to do without one).</summary>
    public IDisposable? EnterContext() => Context?.Enter();

    /// <summary>Frames per second the backend aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Colour the canvas is cleared with before the scene is drawn.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public Orientation Orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value)
            {
                return;
            }

            _orientation = value;
            Root.SetRootSize(CanvasSize);
            OrientationChanged?.Invoke(value);
        }
    }

    /// <summary>The logical canvas: 1080×1920 in portrait, 1920×1080 in landscape.</summary>
    public Vector2 CanvasSize => _orientation == Orientation.Portrait ? new Vector2(1080, 1920) : new Vector2(1920, 1080);

    public event Action<Orientation>? OrientationChanged;

    /// <summary>Raised when Escape (the back key) is pressed.</summary>
    public event Action? BackPressed;

    /// <summary>True during the frame in which the back key was pressed.</summary>
    public bool BackPressedThisFrame { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the backend closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the app shuts down (after behaviours' OnApplicationQuit).</summary>
    public event Action? Quitting;

    /// <summary>Raised with true on pause (window minimized) and false on resume.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised every frame just before behaviours' Update (for services that poll).</summary>
    public event Action? BeforeUpdate;

    /// <summary>Text for Ctrl+V in input fields (the clipboard service sets it).</summary>
    public Func<string?>? ClipboardReader { get; set; }

    /// <summary>The input field (or other focusable) that receives keys.</summary>
    public IFocusable? Focused => Pointer.Focused;

    /// <summary>A 1×1 white sprite, used to draw fills of images that have no sprite.</summary>
    public Sprite WhiteSprite { get; }

    internal Lifecycle Lifecycle { get; }

    internal PointerDispatcher Pointer { get; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    /// <summary>Scene units the pointer must move while pressed before a drag starts (and the click is cancelled).</summary>
    public float DragThreshold
    {
        get => Pointer.DragThreshold;
        set => Pointer.DragThreshold = value;
    }

    // ---- the frame ----

    /// <summary>Runs one frame. While paused only the main-thread queue is drained.</summary>
    public void RunFrame()
    {
        using var context = EnterContext();
        MainThread.Drain(ex => LogException(null, "main-thread work", ex));
        if (IsPaused)
        {
            return;
        }

        InputSource.Poll();
        Pointer.Process(InputSource);
        DispatchKeys();

        Time.Advance(Clock.Elapsed.TotalSeconds);
        Routines.Tick();
        Invokes.Tick();
        Tweens.Tick();

        BeforeUpdate?.Invoke();
        Lifecycle.RunStartsAndUpdates();
        Lifecycle.RunLateUpdates();
        Lifecycle.FlushDestroys();
        Screens.RunPendingLoad();
        Lifecycle.FlushDestroys();
        Lifecycle.Compact();

        LayoutGroup.LayoutTree(Root);
        Render();
    }

    private void DispatchKeys()
    {
        BackPressedThisFrame = false;
        var focused = Pointer.Focused as IKeyboardTarget;

        // While a field is being edited, Escape ends the edit instead of acting as the back key.
        var escapeEndsEdit = false;
        if (focused != null && focused is Component { IsDestroyed: false })
        {
            if (InputSource.TypedChars.Count > 0 || InputSource.KeysPressed.Count > 0)
            {
                Guard(focused as Component, "keys", () => focused.OnKeys(InputSource.TypedChars, InputSource.KeysPressed));
            }

            escapeEndsEdit = ReferenceEquals(Pointer.Focused, focused);
        }

        foreach (var k in InputSource.KeysPressed)
        {
            if (k == Key.Escape)
            {
                if (escapeEndsEdit)
                {
                    escapeEndsEdit = false;
                    Pointer.SetFocus(null);
                    continue;
                }

                BackPressedThisFrame = true;
                Guard(null, "BackPressed", () => BackPressed?.Invoke());
            }
        }
    }

    private void Render()
    {
        var size = CanvasSize;
        UpdateShake();
        var sceneToCanvas = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation((size / 2) + _shakeOffset);
        Renderer.BeginFrame(size, ClearColor);
        _pass.Build(Root);
        _pass.Draw(this, Renderer, sceneToCanvas);
        foreach (var o in _overlays.ToArray())
        {
            Guard(null, "overlay", () => o.Draw(Renderer, size));
        }

        Renderer.EndFrame();
    }

    // ---- scene queries ----

    /// <summary>Scene point (y up, origin at the canvas centre) of a canvas point (origin top-left, y down).</summary>
    public Vector2 CanvasToScene(Vector2 canvas) => new(canvas.X - (CanvasSize.X / 2), (CanvasSize.Y / 2) - canvas.Y);

    public Vector2 SceneToCanvas(Vector2 scene) => new(scene.X + (CanvasSize.X / 2), (CanvasSize.Y / 2) - scene.Y);

    /// <summary>The topmost node with a raycast target under a scene point, as the pointer would hit it.</summary>
    public Node? HitTest(Vector2 scenePoint)
    {
        LayoutGroup.LayoutTree(Root);
        _pass.Build(Root);
        return _pass.HitTest(scenePoint);
    }

    /// <summary>
    /// Finds an active object by name anywhere in the scene (Unity's <c>GameObject.Find</c>). A name with '/' is a
    /// path: its first step is matched anywhere (or at the top level with a leading '/'), the rest as child names.
    /// </summary>
    public Node? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.StartsWith('/'))
        {
            var n = Root.Find(nameOrPath);
            return n is { ActiveInHierarchy: true } ? n : null;
        }

        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        var rest = slash < 0 ? null : nameOrPath[(slash + 1)..];
        return FindActive(Root, first, rest);
    }

    private static Node? FindActive(Node parent, string name, string? rest)
    {
        foreach (var c in parent.ChildList)
        {
            if (c.IsDestroyed || !c.ActiveSelf)
            {
                continue;
            }

            if (c.Name == name)
            {
                var hit = rest == null ? c : c.Find(rest);
                if (hit is { ActiveInHierarchy: true })
                {
                    return hit;
                }
            }

            var deeper = FindActive(c, name, rest);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>First component of type T on an active node anywhere in the scene (Unity's FindObjectOfType).</summary>
    public T? FindComponent<T>()
        where T : class => Root.GetComponentInChildren<T>();

    /// <summary>Calls <paramref name="methodName"/> on the behaviours of the active object named <paramref name="objectName"/>.</summary>
    public bool SendMessageTo(string objectName, string methodName, object? argument = null)
    {
        var target = Find(objectName);
        if (target == null)
        {
            LogError($"SendMessage {methodName}: no active object named '{objectName}'");
            return false;
        }

        return target.SendMessage(methodName, argument);
    }

    /// <summary>Creates a top-level object.</summary>
    public Node CreateObject(string name) => Root.AddChild(name);

    /// <summary>Copies a node under <paramref name="parent"/> (Unity's Instantiate).</summary>
    public static Node Instantiate(Node template, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Clone(parent);
    }

    /// <summary>Keeps a top-level object (the node's top-level ancestor) alive across screen loads.</summary>
    public void DontDestroyOnLoad(Node node) => Screens.DontDestroyOnLoad(node);

    /// <summary>Loads a screen at the end of the current frame (see <see cref="ScreenManager.LoadScreen"/>).</summary>
    public void LoadScreen(string name) => Screens.LoadScreen(name);

    /// <summary>Gives keyboard focus to a field (null clears it).</summary>
    public void SetFocus(IFocusable? target) => Pointer.SetFocus(target);

    /// <summary>Asks the backend to end the app (Unity's Application.Quit).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Called by the backend as the app ends: behaviours get OnApplicationQuit, then <see cref="Quitting"/> is raised.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        Lifecycle.BroadcastQuit();
        Guard(null, "Quitting", () => Quitting?.Invoke());
    }

    // ---- pause, shake, overlays ----

    /// <summary>Pauses or resumes the app: behaviours get OnApplicationPause and <see cref="PauseChanged"/> is raised.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
        Guard(null, "PauseChanged", () => PauseChanged?.Invoke(paused));
    }

    /// <summary>
    /// Shakes the rendered scene (the desktop's vibration) for <paramref name="seconds"/> of real time, decaying from
    /// <paramref name="amplitude"/> canvas units. Hit-testing is not offset.
    /// </summary>
    public void Shake(float seconds = 0.3f, float amplitude = 12f)
    {
        _shake = new ScreenShake(seconds, amplitude);
        _shake.Start((float)Time.RealtimeSinceStartup);
    }

    /// <summary>True while a shake is running.</summary>
    public bool IsShaking => _shake?.IsActive((float)Time.RealtimeSinceStartup) ?? false;

    /// <summary>The offset applied to the scene in the last rendered frame.</summary>
    public Vector2 ShakeOffset => _shakeOffset;

    private void UpdateShake() => _shakeOffset = _shake?.Offset((float)Time.RealtimeSinceStartup) ?? Vector2.Zero;

    /// <summary>Adds something drawn over the scene every frame (toasts, the loading veil of a service).</summary>
    public void AddOverlay(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        _overlays.Add(overlay);
    }

    /// <summary>Adds a drawing callback as an overlay; dispose the result to remove it.</summary>
    public IDisposable AddOverlay(Action<IRenderer, Vector2> draw)
    {
        var o = new DelegateOverlay(draw);
        _overlays.Add(o);
        return new OverlayRemoval(this, o);
    }

    public void RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    // ---- logging ----

    public void LogError(string message)
    {
        if (Logger != NullLogger.Instance)
        {
            Logger.LogError("{Message}", message);
        }
        else
        {
            ErrorSink?.Invoke(message);
        }
    }

    internal void LogException(Component? source, string where, Exception ex)
    {
        var who = source == null ? "" : $"{source.GetType().Name} on '{(source.IsDestroyed ? "(destroyed)" : SafePath(source))}' ";
        LogError($"{who}{where}: {ex}");
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.Node.Path;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    /// <summary>Runs a callback, logging (not throwing) what it throws.</summary>
    internal void Guard(Component? source, string where, Action action)
    {
        using var context = EnterContext();
        try
        {
            action();
        }
        catch (Exception ex)
        {
            LogException(source, where, ex);
        }
    }

    private sealed class DelegateOverlay(Action<IRenderer, Vector2> draw) : IOverlay
    {
        public void Draw(IRenderer renderer, Vector2 canvasSize) => draw(renderer, canvasSize);
    }

    private sealed class OverlayRemoval(GameHost host, IOverlay overlay) : IDisposable
    {
        public void Dispose() => host.RemoveOverlay(overlay);
    }
}

/// <summary>Drawn after the scene every frame, in canvas units (origin top-left, y down).</summary>
public interface IOverlay
{
    void Draw(IRenderer renderer, Vector2 canvasSize);
}
