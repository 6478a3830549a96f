// Drives a Korvo server with the reference Socket.IO client (npm socket.io-client).
// Usage: node client-against-server.js http://127.0.0.1:PORT PING_INTERVAL_MS PING_TIMEOUT_MS
// TRANSPORTS: "websocket" (WebSocket only), "polling" (polling only), unset: the client's default (polling, then upgrade).
// Prints "PASS name" / "FAIL name: reason" per scenario; exits 1 when any fails.
"use strict";
/**
 * Runs named scenarios one after another against a server and turns their outcomes into printed
 * lines and an exit code. A scenario opens its own connection, checks replies through assert,
 * which throws, and closes what it opened, so a failure does not spill into the next one. Replies
 * arrive as events, so the usual order is to create the once promise, then emit, then wait under
 * withTimeout; a listener added after an await could miss the answer. Errors and expired timers
 * end up in the loop at the bottom, which counts them and goes on.
 */
const { io, Manager } = require("socket.io-client");

const base = process.argv[2];
/**
 * Both values have to match the server's own ping settings, because the ping scenarios compute
 * their waits and the earliest accepted drop from them.
 */
const pingInterval = Number(process.argv[3] || 25000);
const pingTimeout = Number(process.argv[4] || 20000);
const transports = process.env.TRANSPORTS ? process.env.TRANSPORTS.split(",") : undefined;
/**
 * forceNew keeps the client library from reusing a cached connection to the same URL, and with
 * reconnection off a lost connection stays lost instead of being repaired behind a check.
 */
const opts = { ...(transports ? { transports } : {}), reconnection: false, forceNew: true, timeout: 5000 };

/**
 * Calling fn inside then turns a synchronous throw into a rejection too, and the timer is cleared
 * on both outcomes. An expired timer rejects the promise but does not cancel the work fn started.
 */
function withTimeout(ms, what, fn) {
  return new Promise((resolve, reject) => {
    const t = setTimeout(() => reject(new Error("timed out: " + what)), ms);
    Promise.resolve()
      .then(fn)
      .then((v) => { clearTimeout(t); resolve(v); }, (e) => { clearTimeout(t); reject(e); });
  });
}

/**
 * Resolves with the array of event arguments, which is why callers destructure the result. It has
 * no failure path: if the event does not come the promise stays pending, so callers bound the wait
 * with withTimeout.
 */
function once(emitter, event) {
  return new Promise((resolve) => emitter.once(event, (...args) => resolve(args)));
}

function connect(nsp = "/", extra = {}) {
  const s = io(base + nsp.replace(/^\//, ""), { ...opts, ...extra });
  return withTimeout(5000, "connect " + nsp, () => new Promise((resolve, reject) => {
    s.once("connect", () => resolve(s));
    s.once("connect_error", (e) => reject(e));
  }));
}

function assert(cond, msg) {
  if (!cond) throw new Error(msg);
}

const signUp = (deviceId) => ({
  en: "SP",
  data: {
    det: "android", DeviceId: deviceId, os: "Linux", av: 1, speed: 1, dc: "Desktop", nwt: "", SerialNumber: "", un: "",
    _id: "", pp: "", iv: "", fid: "", from_upload: false, gid: "", oft: "", password: "1234", type: "signup",
    ue: "guest@example.com", mobile_no: "+910000000000", ult: "guest", rfc: "", tb_id: "",
  },
});

const scenarios = {
  async "connect, emit req, receive res"() {
    const s = await connect();
    try {
      assert(typeof s.id === "string" && s.id.length > 0, "no socket id");
      const res = once(s, "res");
      s.emit("req", signUp("node-device-1"));
      const [msg] = await withTimeout(5000, "SP reply", () => res);
      assert(msg.en === "SP", "got " + msg.en);
      // Joining the keys checks their order as well as their names, since a parsed JSON object
      // keeps the order in which such keys were sent.
      assert(Object.keys(msg.data).join() === "tbid,_id,ult,chips,un,pp", "fields " + Object.keys(msg.data));
      assert(msg.data.chips === 10000 && msg.data.ult === "guest", JSON.stringify(msg.data));
      const gwa = once(s, "res");
      s.emit("req", { en: "GWA", data: { game_id: "", mode_id: "", ms: 4, bv: 100, from_plus: false, is_teamup: false } });
      const [q] = await withTimeout(5000, "GWA reply", () => gwa);
      assert(q.en === "GWA" && q.data.win_amount === "252", JSON.stringify(q));
    } finally {
      s.close();
    }
  },

  async "heartbeat hb answered with hb"() {
    const s = await connect();
    try {
      for (let i = 0; i < 3; i++) {
        const hb = once(s, "hb");
        s.emit("hb", {});
        const [arg] = await withTimeout(5000, "hb", () => hb);
        assert(JSON.stringify(arg) === "{}", "hb payload " + JSON.stringify(arg));
      }
    } finally {
      s.close();
    }
  },

  async "acknowledgements, unicode and binary"() {
    const s = await connect("/test");
    try {
      // Mixes combining Devanagari, HTML characters, an emoji outside the basic plane, U+2028 and
      // quotes, which stress both escaping and length counting.
      const text = "नमस्ते <b>&'+</b> 😀 \u2028 \"q\"";
      const echoed = await withTimeout(5000, "ack", () => s.emitWithAck("echo", text, 1.5, { deep: [true, null] }));
      assert(echoed === text, "echo ack " + JSON.stringify(echoed));
      // emitWithAck resolves with the first acknowledgement argument alone, so a plain callback
      // collects the three here. This wait has no timer of its own.
      const many = await new Promise((resolve) => s.emit("echo-all", 1, "two", { three: 3 }, (...args) => resolve(args)));
      assert(JSON.stringify(many) === '[1,"two",{"three":3}]', "multi ack " + JSON.stringify(many));
      const bin = once(s, "bin");
      s.emit("bin", Buffer.from([1, 2, 3, 250]));
      const [back] = await withTimeout(5000, "binary", () => bin);
      assert(Buffer.isBuffer(back) && back.equals(Buffer.from([250, 3, 2, 1])), "binary " + JSON.stringify(back));
      const answer = once(s, "answer");
      // Here the server asks and the client acknowledges: the handler's answer has to come back as
      // the "answer" event, so "fine:q" proves both directions for the question "q".
      s.on("question", (q, cb) => cb("fine:" + q));
      s.emit("ask");
      const [a] = await withTimeout(5000, "server ack", () => answer);
      assert(a === "fine:q", "answer " + a);
    } finally {
      s.close();
    }
  },

  async "binary in nested arguments and acknowledgements"() {
    const s = await connect("/test");
    try {
      // Socket.IO sends buffers as separate attachments and leaves numbered placeholders in the
      // JSON, so buffers of different sizes and depths expose a wrong order or a missed level.
      const nested = { a: Buffer.from([0, 1, 2]), list: [Buffer.from("xyz"), { deep: Buffer.alloc(3000, 7) }], n: 1 };
      const back = await withTimeout(5000, "binary ack", () => s.emitWithAck("echo", nested, Buffer.from([9])));
      assert(Buffer.isBuffer(back.a) && back.a.equals(nested.a), "a " + JSON.stringify(back.a));
      assert(Buffer.isBuffer(back.list[0]) && back.list[0].toString() === "xyz", "list[0]");
      assert(Buffer.isBuffer(back.list[1].deep) && back.list[1].deep.equals(nested.list[1].deep), "deep");
      assert(back.n === 1, "n " + back.n);
      const all = await new Promise((resolve) => s.emit("echo-all", Buffer.from([1]), "t", [Buffer.from([2])], (...args) => resolve(args)));
      assert(all.length === 3 && all[0].equals(Buffer.from([1])) && all[1] === "t" && all[2][0].equals(Buffer.from([2])), "echo-all");
    } finally {
      s.close();
    }
  },

  async "transport in use"() {
    const s = await connect();
    try {
      const engine = s.io.engine;
      if (!transports) {
        // The upgrade may already be over when connect resolves, and its event would not come
        // again, so the current transport is looked at before waiting.
        if (engine.transport.name !== "websocket") await withTimeout(5000, "upgrade", () => once(engine, "upgrade"));
        assert(engine.transport.name === "websocket", "transport " + engine.transport.name);
      } else {
        assert(engine.transport.name === transports[0], "transport " + engine.transport.name);
      }
      const hb = once(s, "hb");
      s.emit("hb", {});
      await withTimeout(5000, "hb", () => hb);
    } finally {
      s.close();
    }
  },

  async "first emit of a connection handler follows the connect reply"() {
    // Opened without connect(), because the welcome listener has to be in place before the
    // connection is made.
    const s = io(base + "greet", opts);
    try {
      const order = [];
      s.on("welcome", (w) => order.push("welcome:" + w));
      await withTimeout(5000, "connect", () => new Promise((resolve) => s.once("connect", () => { order.push("connect"); resolve(); })));
      await new Promise((r) => setTimeout(r, 200));
      assert(order.join() === "connect,welcome:hi", "order " + order.join());
    } finally {
      s.close();
    }
  },

  async "unknown namespace refused"() {
    const s = io(base + "nope", opts);
    try {
      const [err] = await withTimeout(5000, "connect_error", () => once(s, "connect_error"));
      assert(err.message === "Invalid namespace", "message " + err.message);
    } finally {
      s.close();
    }
  },

  async "namespaces share one connection; auth payload checked"() {
    const manager = new Manager(base, { ...(transports ? { transports } : {}), reconnection: false });
    const game = manager.socket("/");
    const test = manager.socket("/test");
    try {
      await withTimeout(5000, "both namespaces", () => Promise.all([once(game, "connect"), once(test, "connect")]));
      assert(manager.engine && game.io === test.io, "not multiplexed");
      const hb = once(game, "hb");
      game.emit("hb", {});
      await withTimeout(5000, "hb on /", () => hb);
      assert((await test.emitWithAck("echo", "on /test")) === "on /test", "echo on /test");
      // Leaving /test must not close the connection while / still uses it, which the second
      // heartbeat proves.
      test.disconnect();
      const hb2 = once(game, "hb");
      game.emit("hb", {});
      await withTimeout(5000, "hb after leaving /test", () => hb2);
    } finally {
      game.close();
      test.close();
      manager.engine && manager.engine.close();
    }
    const refused = io(base + "secure", { ...opts, auth: { token: "wrong" } });
    try {
      const [err] = await withTimeout(5000, "refused", () => once(refused, "connect_error"));
      assert(err.message === "not allowed", "message " + err.message);
    } finally {
      refused.close();
    }
    const allowed = await connect("/secure", { auth: { token: "letmein" } });
    allowed.close();
  },

  async "server pings keep an answering client"() {
    const s = await connect();
    try {
      let pings = 0;
      s.io.engine.on("ping", () => pings++);
      // Three pings come about 3.5 intervals in; a loaded machine may take longer, so wait for them.
      const deadline = Date.now() + pingInterval * 20;
      // Looks twice per interval: with an interval of 300 ms that is every 150 ms, and the wait
      // ends after 6 s even if too few pings came.
      while (pings < 3 && Date.now() < deadline) {
        await new Promise((r) => setTimeout(r, pingInterval / 2));
      }
      assert(pings >= 3, "pings " + pings);
      assert(s.connected, "dropped");
      const hb = once(s, "hb");
      s.emit("hb", {});
      await withTimeout(5000, "hb after pings", () => hb);
    } finally {
      s.close();
    }
  },

  async "server drops a client that stops answering pings"() {
    const s = await connect();
    try {
      const engine = s.io.engine;
      const send = engine._sendPacket.bind(engine);
      // Swallows outgoing pong packets and passes other types on, so the connection stays open yet
      // looks dead to the server. It depends on a pong going through _sendPacket, an internal
      // method of the client.
      engine._sendPacket = (type, ...rest) => (type === "pong" ? undefined : send(type, ...rest));
      const started = Date.now();
      // The server needs up to one interval to send its ping and one timeout without a pong to
      // give up; the extra 5 s is slack.
      const [reason] = await withTimeout(pingInterval + pingTimeout + 5000, "drop", () => once(s, "disconnect"));
      // A client that gave up by its own timer would report "ping timeout", so this reason places
      // the close on the server's side.
      assert(reason === "transport close", "reason " + reason);
      assert(Date.now() - started >= pingTimeout, "dropped too early");
    } finally {
      s.close();
    }
  },

  async "reconnects after a server-side close"() {
    const s = io(base + "test", { ...opts, reconnection: true, reconnectionDelay: 100, reconnectionDelayMax: 200 });
    try {
      await withTimeout(5000, "first connect", () => once(s, "connect"));
      const firstId = s.id;
      const down = once(s, "disconnect");
      s.emit("drop");
      const [reason] = await withTimeout(5000, "disconnect", () => down);
      // The reason matters for what follows: the client retries after a transport close, but not
      // after "io server disconnect".
      assert(reason === "transport close", "reason " + reason);
      await withTimeout(5000, "reconnect", () => once(s, "connect"));
      assert(s.id !== firstId, "same socket id after reconnect");
      const echoed = await withTimeout(5000, "ack after reconnect", () => s.emitWithAck("echo", "again"));
      assert(echoed === "again", "echo " + echoed);
    } finally {
      s.close();
    }
  },
};

(async () => {
  let failed = 0;
  const only = process.env.ONLY;
  for (const [name, run] of Object.entries(scenarios)) {
    if (only && !name.includes(only)) continue;
    try {
      // Caps a scenario as a whole, including waits without a timer of their own; three ping
      // intervals have to fit in it too.
      await withTimeout(60000, name, run);
      console.log("PASS " + name);
    } catch (e) {
      failed++;
      console.log("FAIL " + name + ": " + (e && e.message ? e.message : e));
    }
  }
  // Exits explicitly, since a socket or timer left behind by a failed scenario could keep Node
  // running.
  process.exit(failed ? 1 : 0);
})();
