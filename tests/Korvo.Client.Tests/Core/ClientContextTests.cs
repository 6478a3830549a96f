/*
 * Verifies that static access such as GS.Inst resolves to the right client when several run in one
 * process. A ClientContext becomes current either while its host runs a frame or while a scope
 * from Enter is open, and Read evaluates a function under it. The nested Client gives each test a
 * host, a context and a named GS, and its Probe records that name from the phases of a frame. A
 * wrong name in Seen therefore means that one client's state leaked into another's.
 */
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Headless;

namespace Korvo.Client.Tests.Core;

/// <summary>Which client's state <c>X.Inst</c> reaches: the context of the running host or of the entered scope.</summary>
public sealed class ClientContextTests
{
    [Fact]
    public void Reading_an_instance_outside_every_host_and_scope_throws()
    {
        Exception? thrown = null;
        Thread thread;
        // A new thread normally inherits the execution context, and a scope flows with it.
        // Suppressing the flow guarantees that the thread starts with no client current.
        using (ExecutionContext.SuppressFlow())
        {
            // The exception is captured inside the thread, since an unhandled one there would end
            // the test process instead of failing the test. Join must come before the result is
            // read.
            thread = new Thread(() => thrown = Record.Exception(() => GS.Inst));
            thread.Start();
        }

        thread.Join();

        var ex = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("No client context is current", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_hosts_driven_in_turn_each_see_only_their_own_state_in_every_phase_of_their_frames()
    {
        var (a, b) = (new Client("A"), new Client("B"));
        // Alternating the hosts frame by frame is what would expose a context left behind by the
        // previous host.
        for (var i = 0; i < 3; i++)
        {
            a.Host.MainThread.Post(() => a.Seen.Add("queued " + GS.Inst.userinfo.Name));
            b.Host.MainThread.Post(() => b.Seen.Add("queued " + GS.Inst.userinfo.Name));
            a.Host.StepFrames();
            b.Host.StepFrames();
        }

        a.Host.Screens.LoadScreenImmediate("S");
        b.Host.Screens.LoadScreenImmediate("S");

        foreach (var c in new[] { a, b })
        {
            // An empty list would satisfy the All check below, so it is ruled out first. The
            // Contains checks then prove that each phase really ran, rather than passing because
            // it recorded nothing.
            Assert.NotEmpty(c.Seen);
            Assert.All(c.Seen, s => Assert.EndsWith(" " + c.Name, s, StringComparison.Ordinal));
            Assert.Contains(c.Seen, s => s.StartsWith("queued", StringComparison.Ordinal));
            Assert.Contains(c.Seen, s => s.StartsWith("routine", StringComparison.Ordinal));
            Assert.Contains(c.Seen, s => s.StartsWith("invoke", StringComparison.Ordinal));
            Assert.Contains(c.Seen, s => s.StartsWith("update", StringComparison.Ordinal));
            Assert.Contains(c.Seen, s => s.StartsWith("screen", StringComparison.Ordinal));
            Assert.Same(c.Gs, c.Context.Read(() => GS.Inst));
        }
    }

    [Fact]
    public void A_frame_of_another_host_leaves_the_entered_scope_current_and_components_register_with_their_own_host()
    {
        var (a, b) = (new Client("A"), new Client("B"));
        using (a.Context.Enter())
        {
            // Stepping B inside A's scope must restore A afterwards. The late component belongs to
            // B's host, so it registers in B's context although A is current, and LudoGS.Inst
            // stays null for A.
            b.Host.StepFrames();
            var late = b.Host.CreateObject("Late").AddComponent<LudoGS>();
            Assert.Same(a.Gs, GS.Inst);
            Assert.Null(LudoGS.Inst);
            Assert.Same(late, b.Context.Get<LudoGS>());
        }

        // Disposing the scope has to leave nothing current, or later code would silently reach A's
        // state.
        Assert.Null(ClientContext.CurrentOrNull);
    }

    [Fact]
    public async Task A_scope_flows_across_awaits_and_static_events_and_values_stay_per_client()
    {
        var (a, b) = (new Client("A"), new Client("B"));
        var rings = new List<string>();
        a.Context.Match.SetPlayerRing += _ => rings.Add("A");
        b.Context.Match.SetPlayerRing += _ => rings.Add("B");
        using var scope = a.Context.Enter();
        // Task.Run moves to a pool thread and the await below may resume on another one; both must
        // still see A, which holds only if the scope travels with the execution context.
        Assert.Same(a.Gs, await Task.Run(() => GS.Inst));
        await Task.Delay(1);

        Assert.Same(a.Gs, GS.Inst);
        LudoMatchController.OnSetPlayerRing(true);
        NetworkCheck.Speed = 3;
        GamePrefs.SetString("K", "a");
        Assert.Equal(["A"], rings);
        // B still reads its initial speed of 1 and an empty string for the key, so neither the
        // static property nor the preferences are shared.
        Assert.Equal((1, ""), b.Context.Read(() => (NetworkCheck.Speed, GamePrefs.GetString("K"))));
    }

    [Fact]
    public void A_host_takes_one_context()
    {
        var host = new HeadlessHost();
        _ = new ClientContext(host);
        Assert.Throws<InvalidOperationException>(() => new ClientContext(host));
    }

    /// <summary>A host with its context, game state named after the client and a probe of what its frames see.</summary>
    private sealed class Client
    {
        public Client(string name)
        {
            Name = name;
            Host = new HeadlessHost();
            Context = new ClientContext(Host);
            // The order matters: the context must exist before GS is added so that GS can register
            // with it, and the name is written before any frame lets the probe read it.
            // DontDestroyOnLoad keeps both components alive when screen S is loaded.
            var holder = Host.CreateObject("GlobalObjects");
            Host.DontDestroyOnLoad(holder);
            Gs = holder.AddComponent<GS>();
            Context.Read(() => GS.Inst.userinfo.Name = name);
            holder.AddComponent<Probe>().Seen = Seen;
            Host.Screens.Register("S", (root, _) => Seen.Add("screen " + GS.Inst.userinfo.Name));
        }

        public string Name { get; }

        public HeadlessHost Host { get; }

        public ClientContext Context { get; }

        public GS Gs { get; }

        public List<string> Seen { get; } = [];
    }

    /// <summary>
    /// Records the current client's name from Update, a delayed call and a coroutine, each under
    /// its own prefix so that the tests can tell the phases apart.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Seen = [];

        protected override void Start()
        {
            StartCoroutine(Routine());
            Invoke(nameof(Invoked), 0);
        }

        protected override void Update() => Seen.Add("update " + GS.Inst.userinfo.Name);

        private void Invoked() => Seen.Add("invoke " + GS.Inst.userinfo.Name);

        private System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                // Yielding first means that the entry comes from a resumed coroutine, not from the
                // StartCoroutine call inside Start.
                yield return null;
                Seen.Add("routine " + GS.Inst.userinfo.Name);
            }
        }
    }
}
