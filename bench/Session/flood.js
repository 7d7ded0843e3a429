'use strict';
// A hostile session server for the flood benchmark: answers "init_session", then sends for some seconds either
// small records as fast as it can ("small") or 900 KB records 20 times a second ("large").
// Usage: node flood.js --port N --mode small|large --seconds S
const path = require('node:path');
const http = require('node:http');
const { Server } = require(require.resolve('socket.io', { paths: [path.join(__dirname, '..', '..', 'server')] }));

const arg = (name, fallback) => {
  const i = process.argv.indexOf(name);
  return i < 0 ? fallback : process.argv[i + 1];
};
const port = Number(arg('--port', 0));
const mode = arg('--mode', 'small');
const seconds = Number(arg('--seconds', 10));

const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ['websocket'], maxHttpBufferSize: 64 * 1024 });

io.on('connection', socket => {
  socket.on('init_session', () => {
    socket.emit('init_session', { accessToken: 'flood', userInfo: { id: 'flood', rank: 0, country: null, properties: {} } });
    const end = Date.now() + seconds * 1000;
    let sent = 0;
    const small = () => {
      if (Date.now() >= end || socket.disconnected) return console.log(`sent ${sent}`);
      for (let i = 0; i < 2000; i++) socket.emit('update_rank', { id: 'u', rank: sent++, total: 1000, leaderBoardId: 1 });
      setImmediate(small);
    };
    const big = { userInfo: { id: 'big', rank: 1, country: null, properties: { blob: 'x'.repeat(900_000) } }, userId: 'big' };
    const large = () => {
      if (Date.now() >= end || socket.disconnected) return console.log(`sent ${sent}`);
      socket.emit('user_info', big);
      sent++;
      setTimeout(large, 50);
    };
    (mode === 'large' ? large : small)();
  });
});

httpServer.listen(port, '127.0.0.1', () => console.log(`listening on 127.0.0.1:${httpServer.address().port}`));
