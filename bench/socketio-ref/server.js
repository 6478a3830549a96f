// The npm socket.io server doing what bench/Korvo.SocketIo.Bench does: "echo" is acknowledged with its arguments,
// "hb" is answered with "hb". Listens on 127.0.0.1 (port from argv[2], 0 = any) and prints "PORT <n>".
const http = require("http");
const { Server } = require("socket.io");

const port = Number(process.argv[2] || 0);
const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ["polling", "websocket"], pingInterval: 25000, pingTimeout: 20000 });

io.on("connection", (socket) => {
  socket.on("echo", (...args) => {
    const ack = typeof args[args.length - 1] === "function" ? args.pop() : null;
    if (ack) ack(...args);
  });
  socket.on("hb", () => socket.emit("hb", {}));
});

httpServer.listen(port, "127.0.0.1", () => console.log("PORT " + httpServer.address().port));
process.on("SIGTERM", () => process.exit(0));
