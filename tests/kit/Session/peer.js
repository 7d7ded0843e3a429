'use strict';
// A Socket.IO peer for the client's tests: echoes events back and, on request, floods the client with
// messages it must drop, sends a burst of good ones faster than it can take them, or turns it away.
// Usage: node peer.js --port N
const path = require('node:path');
const http = require('node:http');
const { Server } = require(require.resolve('socket.io', { paths: [path.join(__dirname, '..', '..', '..', 'server')] }));

const port = Number(process.argv[process.argv.indexOf('--port') + 1] || 0);
const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ['websocket'] });

// Bad messages of every kind the client may meet; every 1000th one is larger than the client takes.
const junk = [
  '2[bad json', '2{"not":"an array"}', '2[]', '2[42,1]', '2["connect"]', '2["user_info","not an object"]',
  '2/elsewhere,["user_info",{}]', '51-["user_info",{"_placeholder":true,"num":0}]', '9', '', '2["user_info",{"userId":7}]',
];

io.on('connection', socket => {
  console.log('conn ' + JSON.stringify({ id: socket.id, query: socket.handshake.query }));
  socket.onAny((event, ...args) => console.log('recv ' + JSON.stringify({ id: socket.id, event, args })));
  socket.on('echo', (name, ...args) => socket.emit(name, ...args));
  socket.on('flood', count => {
    const big = '2["user_info","' + 'x'.repeat(1_100_000) + '"]';
    for (let i = 0; i < count; i++) socket.conn.sendPacket('message', i % 1000 === 999 ? big : junk[i % junk.length]);
    socket.conn.transport.socket.send('not engine.io at all');
    socket.emit('user_info', { userId: 'after-flood' });
  });
  socket.on('burst', count => {
    for (let i = 0; i < count; i++) socket.emit('update_rank', { id: 'u', rank: i, total: count, leaderBoardId: 1 });
  });
  socket.on('kick', () => socket.disconnect());
  socket.on('refuse', () => socket.conn.sendPacket('message', '4' + JSON.stringify({ message: 'go away' })));
});

httpServer.listen(port, '127.0.0.1', () => console.log(`listening on 127.0.0.1:${httpServer.address().port}`));
