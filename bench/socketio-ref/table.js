// Reads the RESULT lines of load.js (one JSON object a line) on stdin and prints a Markdown table:
// one row per server, transport and N, then the korvo / npm ratios.
const lines = require("fs").readFileSync(0, "utf8").split("\n").filter((l) => l.trim());
const rows = lines.map((l) => JSON.parse(l));
const f = (x, d = 1) => (Number.isFinite(x) ? x.toFixed(d) : "-");
const cols = [
  ["server", (r) => r.label],
  ["transport", (r) => r.transport],
  ["N", (r) => `${r.open}/${r.n}`],
  ["flood ev/s", (r) => f(r.flood.eventsPerSecond, 0)],
  ["flood cores", (r) => f(r.flood.serverCores, 2)],
  ["ev/s per core", (r) => f(r.flood.eventsPerSecondPerCore, 0)],
  [`p50 ms`, (r) => f(r.rate.p50, 2)],
  ["p99 ms", (r) => f(r.rate.p99, 2)],
  ["p999 ms", (r) => f(r.rate.p999, 2)],
  ["CPU % of a core at rate", (r) => f(r.rate.serverCores * 100, 1)],
  ["KiB / conn", (r) => f(r.kibPerConnection, 1)],
  ["RSS MiB", (r) => f(r.rssConnectedMiB, 0)],
  ["ack errors", (r) => String(r.rate.errors + r.flood.errors)],
  ["failed / dropped", (r) => `${r.failed} / ${r.open - r.rate.connectedAtEnd}`],
];
const print = (header, data) => {
  console.log("| " + header.join(" | ") + " |");
  console.log("|" + header.map(() => "---").join("|") + "|");
  for (const d of data) console.log("| " + d.join(" | ") + " |");
};
print(cols.map((c) => c[0]), rows.map((r) => cols.map((c) => c[1](r))));

// korvo / npm: above 1 means ours is higher (better for ev/s per core, worse for latency, CPU and memory).
const ratio = (a, b) => (Number.isFinite(a) && Number.isFinite(b) && b !== 0 ? (a / b).toFixed(2) : "-");
const pairs = [];
for (const k of rows.filter((r) => r.label === "korvo")) {
  const n = rows.find((r) => r.label === "npm" && r.transport === k.transport && r.n === k.n);
  if (!n) continue;
  pairs.push([
    k.transport,
    String(k.n),
    ratio(k.flood.eventsPerSecondPerCore, n.flood.eventsPerSecondPerCore),
    ratio(k.flood.eventsPerSecond, n.flood.eventsPerSecond),
    ratio(k.rate.p50, n.rate.p50),
    ratio(k.rate.p99, n.rate.p99),
    ratio(k.rate.p999, n.rate.p999),
    ratio(k.rate.serverCores, n.rate.serverCores),
    ratio(k.kibPerConnection, n.kibPerConnection),
  ]);
}
if (pairs.length) {
  console.log();
  console.log("Ratios korvo / npm:");
  print(["transport", "N", "ev/s per core", "flood ev/s", "p50", "p99", "p999", "CPU at rate", "KiB / conn"], pairs);
}
