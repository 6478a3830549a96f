// One load client for both servers (ours and npm socket.io), spread over worker processes.
//   node load.js --url http://127.0.0.1:PORT --pid SERVER_PID --transport websocket|polling -n 1000
//                [--rate 4] [--duration 20] [--flood 10] [--workers 8] [--label NAME]
// Phases: idle RSS, open N connections, RSS again (memory per connection = delta / N), every connection emits
// "echo" with ack at --rate per second for --duration s (ack latency percentiles, server CPU), then a closed-loop
// flood for --flood s (each connection keeps one "echo" in flight: events per second per server core).
// Prints one line "RESULT {json}" at the end.
const { fork } = require("child_process");
const fs = require("fs");
const os = require("os");

const LOG_BASE = Math.log(1.01); // latency buckets of 1 %

/**
 * Takes the arguments as flag and value pairs, so each flag needs a value. Leading dashes are
 * dropped: "-n 1000" sets n to 1000. Apart from the three text options, values become numbers.
 */
function parseArgs(argv) {
  const o = { rate: 4, duration: 20, flood: 10, workers: 8, transport: "websocket", n: 1000, label: "" };
  for (let i = 0; i < argv.length; i += 2) {
    const k = argv[i].replace(/^-+/, "");
    const v = argv[i + 1];
    if (k === "url" || k === "transport" || k === "label") o[k] = v;
    else o[k] = Number(v);
  }
  return o;
}

// ---------------------------------------------------------------- worker: holds a share of the connections
function worker() {
  const { io } = require("socket.io-client");
  const sockets = [];
  let hist = new Map();
  let acks = 0;
  let hbs = 0;
  let errors = 0;
  let timers = [];
  let flooding = false;

  // Counts a latency in a logarithmic bucket, which keeps memory small however many acks arrive. 1
  // ms is 1000 µs, and ln(1000) / ln(1.01) = 694.2 goes to bucket 694. Values under 1 µs are
  // raised to it, giving bucket 0.
  const record = (ms) => {
    const b = Math.max(0, Math.floor(Math.log(Math.max(ms, 0.001) * 1000) / LOG_BASE));
    hist.set(b, (hist.get(b) || 0) + 1);
  };
  // Sends one "echo" and times it on the monotonic clock. The callback runs on an ack or after 30
  // s without one, and calls "then" in both cases, so a timeout doesn't end a flood loop.
  const echo = (s, then) => {
    const t0 = process.hrtime.bigint();
    s.timeout(30000).emit("echo", { t: Date.now(), pad: "0123456789abcdef" }, (err) => {
      if (err) {
        errors++;
      } else {
        acks++;
        record(Number(process.hrtime.bigint() - t0) / 1e6);
      }
      if (then) then();
    });
  };

  // The parent drives the phases through these commands: connect, rate, stop, flood, stop, exit.
  // The counters are shared by both load phases, so each phase resets them before it sends.
  process.on("message", async (m) => {
    if (m.cmd === "connect") {
      let open = 0;
      let failed = 0;
      const connectOne = () =>
        new Promise((resolve) => {
          // forceNew gives every socket its own connection instead of sharing one per URL. With
          // reconnection off, a dropped socket stays down and is missing from the connected count.
          const s = io(m.url, { transports: [m.transport], forceNew: true, reconnection: false, timeout: 60000 });
          s.on("hb", () => hbs++);
          s.once("connect", () => {
            open++;
            sockets.push(s);
            resolve();
          });
          s.once("connect_error", () => {
            failed++;
            resolve();
          });
        });
      // A bounded number of handshakes in flight at once.
      const pending = [];
      // Each batch of 50 must settle before the next starts; a count of 120 runs as 50, 50 and 20.
      // A failed connection resolves too, so it can't abort the batch.
      for (let i = 0; i < m.count; i++) {
        pending.push(connectOne());
        if (pending.length >= 50) await Promise.all(pending.splice(0));
      }
      await Promise.all(pending);
      process.send({ cmd: "connected", open, failed });
    } else if (m.cmd === "rate") {
      hist = new Map();
      acks = 0;
      errors = 0;
      hbs = 0;
      const period = 1000 / m.rate;
      for (const s of sockets) {
        // A random offset within one period spreads the connections out. At rate 4 the period is
        // 250 ms; without the offset all sockets would send in the same burst.
        const start = setTimeout(() => {
          timers.push(setInterval(() => echo(s), period));
          timers.push(setInterval(() => s.emit("hb", {}), 5000));
        }, Math.random() * period);
        // The start timers are kept as well, so "stop" also cancels a socket that has not begun
        // sending.
        timers.push(start);
      }
    } else if (m.cmd === "flood") {
      flooding = true;
      hist = new Map();
      acks = 0;
      errors = 0;
      // The next echo starts from the previous one's callback, so the server's speed sets the
      // pace. The loop ends when "stop" clears the flag or the socket drops.
      const loop = (s) => {
        if (flooding && s.connected) echo(s, () => loop(s));
      };
      for (const s of sockets) loop(s);
    } else if (m.cmd === "stop") {
      flooding = false;
      for (const t of timers) {
        clearTimeout(t);
        clearInterval(t);
      }
      timers = [];
      // Let in-flight acks land before reporting.
      setTimeout(() => {
        const connected = sockets.filter((s) => s.connected).length;
        // The histogram goes out as [bucket, count] pairs because a Map does not survive the JSON
        // messages between processes.
        process.send({ cmd: "stats", acks, errors, hbs, connected, hist: [...hist] });
      }, 1500);
    } else if (m.cmd === "exit") {
      for (const s of sockets) s.close();
      setTimeout(() => process.exit(0), 200);
    }
  });
}

// ---------------------------------------------------------------- parent: phases, server sampling, report
function cpuSeconds(pid) {
  // The process name in parentheses may itself contain spaces or ")", so fields are split after
  // the last ")". Index 0 is then the state, which puts utime and stime at 11 and 12; 250 + 150
  // ticks give 4 s.
  const stat = fs.readFileSync(`/proc/${pid}/stat`, "utf8");
  const fields = stat.slice(stat.lastIndexOf(")") + 2).split(" ");
  return (Number(fields[11]) + Number(fields[12])) / 100; // utime + stime, clock ticks of 1/100 s
}
function rssKiB(pid) {
  const m = /VmRSS:\s+(\d+)/.exec(fs.readFileSync(`/proc/${pid}/status`, "utf8"));
  return m ? Number(m[1]) : NaN;
}
const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

/**
 * Walks the buckets upwards until the running count reaches q of the total: with 200 samples and q
 * = 0.99, the bucket holding the 198th. It returns that bucket's middle, so bucket 694 reads as
 * about 1.003 ms. An empty histogram gives NaN.
 */
function percentile(hist, q) {
  const total = hist.reduce((a, [, c]) => a + c, 0);
  if (total === 0) return NaN;
  const sorted = [...hist].sort((a, b) => a[0] - b[0]);
  let seen = 0;
  for (const [b, c] of sorted) {
    seen += c;
    if (seen >= q * total) return Math.exp((b + 0.5) * LOG_BASE) / 1000; // ms
  }
  return NaN;
}

async function parent() {
  const o = parseArgs(process.argv.slice(2));
  const workers = [];
  for (let i = 0; i < o.workers; i++) workers.push(fork(__filename, ["--worker"]));
  // Sends a message to every worker, or one built from the worker's index, and resolves to the
  // replies in worker order. The listener is attached before sending so that the reply can't be
  // missed.
  const all = (msg, reply) =>
    Promise.all(
      workers.map(
        (w, i) =>
          new Promise((resolve) => {
            if (reply) w.once("message", resolve);
            w.send(typeof msg === "function" ? msg(i) : msg);
            if (!reply) resolve();
          })
      )
    );
  // Bucket counts can be added because all workers use the same bucket base; percentiles computed
  // per worker could not be combined this way.
  const merge = (replies) => {
    const hist = new Map();
    let acks = 0, errors = 0, hbs = 0, connected = 0;
    for (const r of replies) {
      acks += r.acks;
      errors += r.errors;
      hbs += r.hbs;
      connected += r.connected;
      for (const [b, c] of r.hist) hist.set(b, (hist.get(b) || 0) + c);
    }
    return { acks, errors, hbs, connected, hist: [...hist] };
  };
  const log = (s) => console.log(`[${o.label} ${o.transport} N=${o.n}] ${s}`);

  await sleep(1000);
  const rss0 = rssKiB(o.pid);
  // The first workers take the remainder: 1003 connections over 8 workers give three of them 126
  // and five 125.
  const share = (i) => Math.floor(o.n / o.workers) + (i < o.n % o.workers ? 1 : 0);
  const tConnect = Date.now();
  const conn = await all((i) => ({ cmd: "connect", url: o.url, transport: o.transport, count: share(i) }), true);
  const open = conn.reduce((a, r) => a + r.open, 0);
  const failed = conn.reduce((a, r) => a + r.failed, 0);
  log(`connected ${open}/${o.n} (${failed} failed) in ${((Date.now() - tConnect) / 1000).toFixed(1)} s`);
  await sleep(3000);
  const rss1 = rssKiB(o.pid);

  // Fixed rate.
  let c0 = cpuSeconds(o.pid);
  let t0 = Date.now();
  await all({ cmd: "rate", rate: o.rate }, false);
  await sleep(o.duration * 1000);
  // CPU and time are read before "stop", so the workers' 1.5 s wait for late acks is not part of
  // the interval.
  let c1 = cpuSeconds(o.pid);
  let t1 = Date.now();
  const rate = merge(await all({ cmd: "stop" }, true));
  // CPU seconds per elapsed second: 5 s of CPU over 20 s is 0.25, logged as 25.0 % of a core.
  const rateCores = (c1 - c0) / ((t1 - t0) / 1000);
  const rssRate = rssKiB(o.pid);
  log(`fixed rate: ${rate.acks} acks, ${rate.errors} errors, server ${(rateCores * 100).toFixed(1)} % of a core`);

  // Flood.
  c0 = cpuSeconds(o.pid);
  t0 = Date.now();
  await all({ cmd: "flood" }, false);
  await sleep(o.flood * 1000);
  c1 = cpuSeconds(o.pid);
  t1 = Date.now();
  const flood = merge(await all({ cmd: "stop" }, true));
  const floodSeconds = (t1 - t0) / 1000;
  const floodCores = (c1 - c0) / floodSeconds;
  const eps = flood.acks / floodSeconds;
  log(`flood: ${eps.toFixed(0)} events/s, server ${floodCores.toFixed(2)} cores, ${flood.errors} errors`);

  // table.js picks its columns by these names. A NaN becomes null in the JSON, and table.js prints
  // that as "-".
  const result = {
    label: o.label,
    transport: o.transport,
    n: o.n,
    open,
    failed,
    rssIdleMiB: rss0 / 1024,
    rssConnectedMiB: rss1 / 1024,
    rssAfterRateMiB: rssRate / 1024,
    kibPerConnection: open > 0 ? (rss1 - rss0) / open : NaN,
    rate: {
      perConnection: o.rate,
      acks: rate.acks,
      eventsPerSecond: rate.acks / o.duration,
      errors: rate.errors,
      hbReplies: rate.hbs,
      p50: percentile(rate.hist, 0.5),
      p99: percentile(rate.hist, 0.99),
      p999: percentile(rate.hist, 0.999),
      serverCores: rateCores,
      serverMachinePercent: (rateCores * 100) / os.cpus().length,
      connectedAtEnd: rate.connected,
    },
    flood: {
      eventsPerSecond: eps,
      serverCores: floodCores,
      eventsPerSecondPerCore: floodCores > 0 ? eps / floodCores : NaN,
      p50: percentile(flood.hist, 0.5),
      p99: percentile(flood.hist, 0.99),
      errors: flood.errors,
    },
  };
  console.log("RESULT " + JSON.stringify(result));
  await all({ cmd: "exit" }, false);
  // Leaves the workers time to close their sockets and exit, which they do after 200 ms.
  setTimeout(() => process.exit(0), 1000);
}

// The parent forks this same script with "--worker", so the flag decides which role a process
// takes.
if (process.argv.includes("--worker")) worker();
else parent().catch((e) => {
  console.error(e);
  process.exit(1);
});
