// A game-server stand-in on the npm socket.io server, for the client's connection tests.
// Listens on 127.0.0.1 (port from argv[2], 0 = any) and prints "PORT <n>".
// Every "req" is printed as "REQ <json>"; a sign-up ("SP") is answered with a guest sign-up reply.
// Commands on stdin: "hb off" / "hb on" (stop / resume answering "hb"), "drop" (disconnect every client),
// "send <json>" (emit "res" with that object to every client).
const http = require("http");
const { Server } = require("socket.io");

const port = Number(process.argv[2] || 0);
const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ["websocket"], pingInterval: 25000, pingTimeout: 20000 });
let answerHb = true;

io.on("connection", (socket) => {
  console.log("CONNECT " + socket.id);
  socket.on("req", (obj) => {
    console.log("REQ " + JSON.stringify(obj));
    if (obj && obj.en === "SP") {
      socket.emit("res", {
        en: "SP",
        data: { tbid: "", _id: "peer-user-1", ult: "guest", chips: 5000, un: "Guest 1", pp: "" },
      });
    }
  });
  socket.on("hb", () => {
    if (answerHb) socket.emit("hb", {});
  });
  socket.on("disconnect", (reason) => console.log("DISCONNECT " + reason));
});

httpServer.listen(port, "127.0.0.1", () => console.log("PORT " + httpServer.address().port));

let buffer = "";
process.stdin.setEncoding("utf8");
process.stdin.on("data", (chunk) => {
  buffer += chunk;
  let nl;
  while ((nl = buffer.indexOf("\n")) >= 0) {
    const line = buffer.slice(0, nl).trim();
    buffer = buffer.slice(nl + 1);
    if (line === "hb off") answerHb = false;
    else if (line === "hb on") answerHb = true;
    else if (line === "drop") io.disconnectSockets(true);
    else if (line.startsWith("send ")) io.emit("res", JSON.parse(line.slice(5)));
    console.log("DONE " + line);
  }
});
process.stdin.on("end", () => process.exit(0));
