// Plays a Tambola match against a Korvo server with the reference Socket.IO client (npm socket.io-client):
// signs up, buys two tickets, follows the match with bots to "WINT" while claiming whatever its tickets complete.
// Usage: node tambola-match.js http://127.0.0.1:PORT   Prints "PASS tambola match" or "FAIL ..." and exits 1.
"use strict";
/**
 * Each server reply triggers the next step: connecting sends SP, the SP reply sends GAT, and the
 * GAT reply picks the two-ticket option and sends FTAJT. GTIT then stores the tickets that every
 * later CN is checked against. The sets of called numbers and claimed prizes carry state between
 * events, and the run ends at WINT or at the first failed check.
 */
const { io } = require("socket.io-client");

const base = process.argv[2];
const socket = io(base, { transports: ["websocket"], reconnection: false, forceNew: true, timeout: 5000 });
const seen = [];
let tickets = [];
const called = new Set();
const claimed = new Set();

/**
 * Exits at once, so nothing after a failed assert runs on bad data.
 */
function fail(msg) {
  console.log("FAIL tambola match: " + msg + " (events " + seen.join(",") + ")");
  process.exit(1);
}

function assert(cond, msg) {
  if (!cond) fail(msg);
}

const req = (en, data) => socket.emit("req", { en, data });

/**
 * Zeros are blank cells and are dropped first, so corners are the first and last numbers of a row,
 * not its outer cells: [0,7,0,23,41] gives 7 and 41.
 */
function complete(rows, claim) {
  const r = rows.map((row) => row.filter((n) => n !== 0));
  const all = r.flat();
  switch (claim) {
    case "early_five": return all.filter((n) => called.has(n)).length >= 5;
    case "top": return r[0].every((n) => called.has(n));
    case "middle": return r[1].every((n) => called.has(n));
    case "bottom": return r[2].every((n) => called.has(n));
    case "four_cor": return [r[0][0], r[0][r[0].length - 1], r[2][0], r[2][r[2].length - 1]].every((n) => called.has(n));
    default: return all.every((n) => called.has(n));
  }
}

// unref stops the timer from keeping the process alive by itself; the open socket does that.
setTimeout(() => fail("timed out"), 60000).unref();
socket.on("connect_error", (e) => fail("connect: " + e.message));
socket.on("connect", () => req("SP", { DeviceId: "node-tambola", ult: "guest", _id: "", det: "android", type: "signup" }));
socket.on("res", (msg) => {
  const { en, data } = msg;
  seen.push(en);
  switch (en) {
    case "SP":
      assert(data.chips === 10000, "chips " + data.chips);
      req("GAT", {});
      break;
    case "GAT": {
      const two = data.tickets.find((t) => t.ticket === 2);
      assert(two && two.fee === 2000, "options " + JSON.stringify(data));
      req("FTAJT", { ticket: two.ticket, bv: two.fee, mode: "normal" });
      break;
    }
    case "GTIT": {
      const own = data.pi.find((p) => p.si === data.si);
      tickets = own.ticketsNo;
      assert(own.ticket === 2 && tickets.length === 2, "tickets " + JSON.stringify(own));
      const numbers = tickets.flat(2).filter((n) => n !== 0);
      // Counting both tickets together also catches a number shared between them.
      assert(numbers.length === 30 && new Set(numbers).size === 30, "numbers repeat");
      assert(data.pi.every((p) => p.si === data.si || p.ticketsNo === undefined), "another player's tickets sent");
      break;
    }
    case "TADT":
      assert(data.totalc === 6 && data.pi.length >= 4, "table data " + JSON.stringify(data));
      break;
    case "CN":
      called.add(data.no);
      // The set ignores duplicates, so a repeated sixth call leaves size 5 against a sequence of 6
      // and fails.
      assert(data.open_seq.length === called.size && data.open_seq[data.open_seq.length - 1] === data.no, "open_seq");
      for (const claim of ["early_five", "top", "middle", "bottom", "four_cor", "full_house"]) {
        // Each ticket must complete a claim alone. The request repeats on later calls until a
        // CLAIM reply records the prize.
        if (!claimed.has(claim) && tickets.some((t) => complete(t, claim))) req("CLAIM", { claim, chips: 1 });
      }
      break;
    case "CLAIM":
      assert(!claimed.has(data.claim), "prize won twice: " + data.claim);
      claimed.add(data.claim);
      break;
    case "WINT":
      assert(typeof data.chips === "number" && typeof data.claim === "string", "result " + JSON.stringify(data));
      assert(claimed.has("full_house") || called.size > 0, "ended early");
      console.log("PASS tambola match: " + called.size + " calls, " + claimed.size + " prizes, won " + data.chips + " (" + data.claim + ")");
      socket.close();
      process.exit(0);
  }
});
