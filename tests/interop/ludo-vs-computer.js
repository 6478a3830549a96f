// Plays a Ludo match against the computer on a Korvo server with the reference Socket.IO client (npm socket.io-client):
// signs up as a new guest, takes the fee-0 table of two seats, rolls and moves on every own turn, follows the
// bot's turns, captures and home arrivals with its own copy of the rules, and checks the result and the chips.
// Usage: node ludo-vs-computer.js http://127.0.0.1:PORT MODE
// MODE "default": the client's default transports (polling first, then the upgrade to WebSocket); "polling": polling only.
// Prints "PASS ludo vs computer (MODE) ..." or "FAIL ludo vs computer (MODE): ..." and exits 1 on failure.
"use strict";
/**
 * Handles the stream of "res" messages as a state machine and keeps a second copy of the match
 * that the server must agree with. Sign-up leads to the table request, the table data fills board,
 * and then turns repeat as start, roll, captures, move. onTurnStart opens turn, onRolled or
 * onMoved closes it through endTurn, and endTurn predicts the next seat. The first result is
 * checked against board and finishOrder, then requested again to see that it and the chips stay
 * the same. A failed assert ends the process at once.
 */
const { io } = require("socket.io-client");

const base = process.argv[2];
const mode = process.argv[3] || "default";
const SEATS = 2;
const YARD = 0;
const FINISH = 57;
const LAST_TRACK = 51;
const START_SQUARE = { red: 0, green: 13, yellow: 26, blue: 39 };

const seen = [];
const counts = {};
let finished = false;

function summary() {
  const tally = Object.entries(counts).map(([en, n]) => en + "×" + n).join(" ");
  return "events " + tally + "; last " + seen.slice(-25).join(",");
}

/**
 * Exits the process, so the statements after a failed assert do not run on a state already known
 * to be wrong.
 */
function fail(msg) {
  if (finished) return;
  finished = true;
  console.log("FAIL ludo vs computer (" + mode + "): " + msg + " (" + summary() + ")");
  process.exit(1);
}

function assert(cond, msg) {
  if (!cond) fail(typeof msg === "function" ? msg() : msg);
}

if (mode !== "default" && mode !== "polling") fail("unknown mode " + mode);
// Limits the whole match to 80 s; unref keeps this timer alone from holding the process open.
setTimeout(() => fail("timed out"), 80000).unref();

const socket = io(base, { ...(mode === "polling" ? { transports: ["polling"] } : {}), reconnection: false, forceNew: true, timeout: 5000 });
/**
 * An upgrade replaces the engine's transport but not the engine, so engine.transport has to be
 * read anew at each use.
 */
const engine = socket.io.engine;
const req = (en, data) => socket.emit("req", { en, data });

// ---- transport: what went over which transport, and when the upgrade happened

// Per transport: Engine.IO packets received (noops aside), Socket.IO packets sent, game events received. Which
// transport the first Socket.IO packets take is a race with the upgrade probe; the handshake and the CONNECT always
// go over polling.
const wire = { polling: { sent: 0, received: 0, res: 0 }, websocket: { sent: 0, received: 0, res: 0 } };
let upgraded = false;
let upgrading = false;
engine.on("packetCreate", (p) => { if (p.type === "message") wire[engine.transport.name].sent++; });
engine.on("packet", (p) => { if (p.type !== "noop") wire[engine.transport.name].received++; });
// Set before the switch itself, so the polling run also detects an upgrade that was begun and not
// completed.
engine.on("upgrading", () => { upgrading = true; });
engine.on("upgrade", (t) => {
  assert(mode === "default", "upgraded although polling only");
  assert(t.name === "websocket" && socket.io.engine.transport.name === "websocket", "upgraded to " + socket.io.engine.transport.name);
  assert(wire.polling.sent > 0 && wire.polling.received > 0,
    () => "nothing exchanged on polling before the upgrade: " + JSON.stringify(wire.polling));
  upgraded = true;
});

// ---- the board, by the rules of the shared Ludo library: steps 0 (yard), 1..51 track, 52..56 home column, 57 home

const board = {}; // seat -> { color, steps: [4] }
const finishOrder = [];
let own = -1;
let tableId = "";
let fee = -1;
let announcedPrize = "";
let chipsBefore = -1;
/**
 * null between turns: onTurnStart fills it and endTurn clears it, so a roll or move outside a turn
 * fails its assert. sent stays -1 until a token is chosen for the own seat.
 */
let turn = null; // { seat, dice, thirdSix, rolled, legal, sent }
let lastTurnSeat = -1;
let sixes = 0;
let expectedSeat = -1;
let captures = []; // KUK announced for the move that follows
let over = false;
let ownMoves = 0;
let ownCaptures = 0;
let turns = 0;
let result = null;

/**
 * Gives the step after the move, or -1 when it is not allowed. Leaving the yard takes a six, and
 * home needs an exact roll: from step 55 a 2 gives 57, while a 3 would give 58 and yields -1.
 */
const target = (step, dice) => step === YARD ? (dice === 6 ? 1 : -1) : step + dice <= FINISH ? step + dice : -1;
/**
 * Maps a colour's own step to the shared track so that tokens of different colours can be
 * compared: green at step 40 is on (13 + 40 - 1) % 52 = 0. Yard and home column are not shared and
 * give -1.
 */
const trackSquare = (color, step) => step >= 1 && step <= LAST_TRACK ? (START_SQUARE[color] + step - 1) % 52 : -1;
/**
 * True for the start squares 0, 13, 26, 39 and for 8, 21, 34, 47; capturesOf finds no victims
 * there.
 */
const isStar = (square) => square % 13 === 0 || square % 13 === 8;
const isDone = (seat) => board[seat].steps.every((s) => s === FINISH);
const inPlay = (seat) => !isDone(seat);
const legalFor = (seat, dice) => [0, 1, 2, 3].filter((t) => target(board[seat].steps[t], dice) >= 0);

/**
 * Must run before the move is applied, since it reads the token's current step. Several opposing
 * tokens on the target square are captured together. Example: blue moving to step 44 lands on (39
 * + 44 - 1) % 52 = 30, where yellow at step 5 also stands, (26 + 5 - 1) % 52 = 30. The list is
 * sorted so that onMoved can compare it as text.
 */
function capturesOf(seat, token, dice) {
  const from = board[seat].steps[token];
  if (from === YARD) return [];
  const square = trackSquare(board[seat].color, target(from, dice));
  if (square < 0 || isStar(square)) return [];
  const victims = [];
  // Object keys are strings; without Number the strict comparison would not recognise the mover's
  // own seat.
  for (const other of Object.keys(board).map(Number)) {
    if (other === seat) continue;
    board[other].steps.forEach((s, t) => {
      if (s > 1 && trackSquare(board[other].color, s) === square) victims.push(other + ":" + t);
    });
  }
  return victims.sort();
}

/**
 * Walks upwards through the four seat numbers with wrap-around, skipping empty seats and finished
 * players. From seat 0 with seats 0 and 2 taken, 1 is skipped and 2 returned.
 */
function seatAfter(seat) {
  for (let i = 1; i <= 4; i++) {
    const s = (seat + i) % 4;
    if (board[s] && inPlay(s)) return s;
  }
  return seat;
}

/**
 * Predicts the next seat from the board, so a move must be applied first. The match is over once
 * at most one seat is still in play. An extra turn is lost on a third six, or when the player has
 * just brought the last token home; passing the turn also restarts the count of sixes.
 */
function endTurn(extra) {
  const seat = turn.seat;
  if (Object.keys(board).filter((s) => inPlay(Number(s))).length <= 1) {
    over = true;
    expectedSeat = -1;
  } else if (extra && !turn.thirdSix && inPlay(seat)) {
    expectedSeat = seat;
  } else {
    expectedSeat = seatAfter(seat);
    sixes = 0;
  }
  turn = null;
}

/** A player's choice: a capture, else a token reaching home, else one leaving the yard, else the one furthest on. */
function choose(legal, dice) {
  const steps = board[own].steps;
  // The tiers cannot overlap: a legal token stands on step 56 at most, below the 800 for leaving
  // the yard.
  const score = (t) => {
    const to = target(steps[t], dice);
    if (capturesOf(own, t, dice).length > 0) return 1000;
    if (to === FINISH) return 900;
    if (steps[t] === YARD) return 800;
    return steps[t];
  };
  return legal.reduce((best, t) => (score(t) > score(best) ? t : best));
}

// ---- the match

function onTurnStart(data) {
  assert(!over, "a turn after the match was over");
  assert(board[data.si] !== undefined, "turn of an empty seat " + data.si);
  assert(expectedSeat === -1 || data.si === expectedSeat, () => "turn of seat " + data.si + ", expected " + expectedSeat);
  assert(Number.isInteger(data.dv) && data.dv >= 1 && data.dv <= 6, "dice " + data.dv);
  if (data.si !== lastTurnSeat) sixes = 0;
  // Counts sixes in a row for one seat: 6, 6, 6 gives 3 and the server must flag that turn, while
  // a 4 in between sets the count back to 0.
  sixes = data.dv === 6 ? sixes + 1 : 0;
  assert(data.IsTtsix === (sixes >= 3), () => "IsTtsix " + data.IsTtsix + " after " + sixes + " sixes in a row");
  lastTurnSeat = data.si;
  turn = { seat: data.si, dice: data.dv, thirdSix: data.IsTtsix, rolled: false, legal: [], sent: -1 };
  captures = [];
  turns++;
  if (data.si === own) req("RC", { si: own, tbid: tableId });
}

function onRolled(data) {
  assert(turn && data.si === turn.seat && data.ak_si === turn.seat && !turn.rolled, () => "roll of seat " + data.si + " out of turn");
  turn.rolled = true;
  turn.legal = turn.thirdSix ? [] : legalFor(turn.seat, turn.dice);
  if (turn.legal.length === 0) {
    // No move: the server passes the turn; a six (not the third) gives another.
    endTurn(turn.dice === 6);
    return;
  }
  if (turn.seat === own) {
    const token = choose(turn.legal, turn.dice);
    // Remembered so that onMoved can tell our choice from a move the server made for us.
    turn.sent = token;
    req("MUK", { wk: capturesOf(own, token, turn.dice).length > 0, dv: turn.dice, kukari: token });
  }
}

function onMoved(data) {
  assert(turn && turn.rolled && data.si === turn.seat, () => "move of seat " + data.si + " out of turn");
  assert(data.dv === turn.dice, () => "moved by " + data.dv + ", the turn's dice is " + turn.dice);
  assert(turn.legal.includes(data.kukari), () => "token " + data.kukari + " cannot move by " + turn.dice);
  if (turn.seat === own) {
    assert(data.kukari === turn.sent, () => "the server moved token " + data.kukari + " for us (we chose " + turn.sent + ")");
    ownMoves++;
  }
  // Computed before the steps change below; the captures announced since the turn started must be
  // the same set.
  const predicted = capturesOf(turn.seat, data.kukari, turn.dice);
  const announced = captures.slice().sort();
  assert(predicted.join() === announced.join(), () => "captures " + announced.join() + ", expected " + predicted.join());
  if (turn.seat === own) ownCaptures += predicted.length;
  const steps = board[turn.seat].steps;
  const to = target(steps[data.kukari], turn.dice);
  steps[data.kukari] = to;
  for (const c of predicted) {
    const [s, t] = c.split(":").map(Number);
    board[s].steps[t] = YARD;
  }
  if (isDone(turn.seat) && !finishOrder.includes(turn.seat)) finishOrder.push(turn.seat);
  // A six, a capture or a token reaching home earns another turn; two of them at once still earn
  // one, as the flag is a boolean.
  endTurn(turn.dice === 6 || predicted.length > 0 || to === FINISH);
}

function onResult(data) {
  assert(over, () => "result before the match was over: " + JSON.stringify(board));
  assert(turn === null, "result during a turn");
  // Finished seats come first in the order they finished, the rest by the sum of their steps,
  // highest first, with the lower seat number ahead on a tie. The last place is "loser", so two
  // seats give firstwinner and loser.
  const order = finishOrder.concat(Object.keys(board).map(Number).filter((s) => !finishOrder.includes(s))
    .sort((a, b) => board[b].steps.reduce((x, y) => x + y) - board[a].steps.reduce((x, y) => x + y) || a - b));
  const statuses = ["firstwinner", "secondwinner", "thirdwinner"];
  const expected = order.map((seat, place) => seat + ":" + (place >= order.length - 1 ? "loser" : statuses[place]));
  const got = data.pi.map((p) => p.si + ":" + p.status).sort();
  assert(got.join() === expected.slice().sort().join(), () => "places " + got.join() + ", expected " + expected.join());
  const mine = data.pi.find((p) => p.si === own);
  const won = Number(mine.chips);
  assert(typeof mine.chips === "string" && Number.isInteger(won), "chips won " + JSON.stringify(mine.chips));
  assert(won === (mine.status === "firstwinner" ? Number(announcedPrize) : 0),
    () => "won " + won + " as " + mine.status + ", the announced prize is " + announcedPrize);
  result = { status: mine.status, won, data: JSON.stringify(data) };
  req("MP", { uid: "" });
}

function onProfile(data, pass) {
  // The same sum must hold on both passes: 1000 chips before, a fee of 0 and 200 won give 1200
  // each time.
  const expected = chipsBefore - fee + result.won;
  assert(Number(data.Chips) === expected,
    () => "chips " + data.Chips + " after the match, expected " + chipsBefore + " − " + fee + " + " + result.won);
  if (pass === 1) {
    // The result again: it is the same, and nothing is paid a second time.
    req("GGML", {});
    return;
  }
  if (mode === "default") {
    assert(upgraded && engine.transport.name === "websocket", "never upgraded: " + engine.transport.name);
    assert(wire.websocket.res > 0, "no game event on the WebSocket");
  } else {
    assert(!upgraded && !upgrading && engine.transport.name === "polling", "left polling: " + engine.transport.name);
    assert(wire.websocket.sent + wire.websocket.received === 0, "packets on a WebSocket");
  }
  // Set before close, because closing raises the disconnect event, whose handler would otherwise
  // report a failure.
  finished = true;
  console.log("PASS ludo vs computer (" + mode + "): " + turns + " turns, " + ownMoves + " own moves, " + ownCaptures
    + " own captures, own seat " + own + " " + result.status + ", won " + result.won + ", chips " + data.Chips
    + "; game events on polling " + wire.polling.res + ", on websocket " + wire.websocket.res + " (" + summary() + ")");
  socket.close();
  process.exit(0);
}

let profiles = 0;
let results = 0;

socket.on("connect_error", (e) => fail("connect: " + e.message));
socket.on("disconnect", (reason) => fail("disconnected: " + reason));
socket.on("connect", () => req("SP", {
  det: "android", DeviceId: "node-ludo-" + mode + "-" + process.pid + "-" + Date.now(), os: "Linux", av: "1.0", speed: 1,
  dc: "Desktop", nwt: "", SerialNumber: "", un: "", _id: "", pp: "", iv: "", fid: "", from_upload: false, gid: "",
  oft: "", password: "1234", type: "signup", ue: "guest@korvo.invalid", mobile_no: "9100000000000", ult: "guest",
  rfc: "", tb_id: "",
}));

socket.on("res", (msg) => {
  const { en, data } = msg;
  seen.push(en);
  counts[en] = (counts[en] || 0) + 1;
  wire[engine.transport.name].res++;
  switch (en) {
    case "SP":
      assert(data.ult === "guest" && data.tbid === "" && data._id.length > 0, "sign-up " + JSON.stringify(data));
      chipsBefore = data.chips;
      assert(Number.isInteger(chipsBefore) && chipsBefore > 0, "chips " + data.chips);
      req("GWA", { game_id: "", mode_id: "", ms: SEATS, bv: 0, from_plus: false, is_teamup: false });
      break;
    case "GWA":
      announcedPrize = data.win_amount;
      assert(typeof announcedPrize === "string" && Number.isInteger(Number(announcedPrize)), "prize " + JSON.stringify(data));
      req("FTAJ", { uid: "", gt: "normal", is_teamup: false, bv: 0, ms: SEATS, token: "blue" });
      break;
    case "GTI":
      own = data.si;
      tableId = data._id;
      fee = data.bv;
      assert(own === 0 && fee === 0 && data.gt === "normal" && !data.is_teamup, "table " + JSON.stringify(data));
      break;
    case "JT":
      assert(data._id === tableId && data.ap >= 1 && data.ap <= SEATS, "join " + JSON.stringify(data));
      break;
    case "PSCO":
      break;
    case "TAD":
      assert(data._id === tableId && data.ap === SEATS && data.bv === fee && data.pi.length === SEATS, "table data " + JSON.stringify(data));
      for (const p of data.pi) {
        assert(START_SQUARE[p.token] !== undefined && p.ui.token === p.token, "colour " + JSON.stringify(p));
        board[p.si] = { color: p.token, steps: [0, 0, 0, 0] };
      }
      assert(board[own] && board[own].color === "blue", "own seat " + JSON.stringify(data.pi));
      assert(data.pi.filter((p) => p.si !== own).every((p) => p.uid.startsWith("bot_")), "not a computer player " + JSON.stringify(data.pi));
      // The first turn has to be seat 0's; later expectations come from endTurn.
      expectedSeat = 0;
      break;
    case "RTS":
      break;
    case "UTS":
      onTurnStart(data);
      break;
    case "RC":
      onRolled(data);
      break;
    case "KUK":
      assert(turn && turn.rolled, "capture out of a move");
      // Captures are announced between the roll and the move, so they are collected here and
      // settled in onMoved.
      captures.push(data.si + ":" + data.kukari);
      break;
    case "MUK":
      onMoved(data);
      break;
    case "WD":
      // The second result answers the GGML request from onProfile; it must equal the stored text
      // of the first and leads to the second profile check.
      if (++results === 1) {
        onResult(data);
      } else {
        assert(JSON.stringify(data) === result.data, () => "the result changed: " + JSON.stringify(data));
        req("MP", { uid: "" });
      }
      break;
    case "MP":
      onProfile(data, ++profiles);
      break;
    default:
      // An event without a case above fails the run, so even events that need no check have an
      // empty case.
      fail("unexpected " + en + " " + JSON.stringify(data));
  }
});
