'use strict';
// Development session server: `node server/server.js --port N --data FILE`. See the README for the options.
const http = require('node:http');
const { Server } = require('socket.io');
const { Store } = require('./store');
const protocol = require('./protocol');

/**
 * Starts from the defaults and throws on an unknown flag or a bad value. Boards given by flag are
 * added after the two default ones, and the store writes them in order, so "--board 1=coins"
 * replaces the property of board 1.
 */
function parseArgs(argv) {
  const opts = { host: '127.0.0.1', port: 4310, data: 'session.db', rate: 50, burst: 200, pingInterval: 25000, pingTimeout: 20000, trace: false, boards: [[1, 'score'], [2, 'level']] };
  const numeric = { '--port': 'port', '--rate': 'rate', '--burst': 'burst', '--ping-interval': 'pingInterval', '--ping-timeout': 'pingTimeout' };
  for (let i = 0; i < argv.length; i++) {
    const flag = argv[i];
    // Moves the loop on past the value it returns, so each flag must call it just once.
    const value = () => {
      if (i + 1 >= argv.length) throw new Error(`${flag} needs a value`);
      return argv[++i];
    };
    if (flag in numeric) {
      const n = Number(value());
      if (!Number.isInteger(n) || n < 0) throw new Error(`${flag} needs a whole number`);
      opts[numeric[flag]] = n;
    } else if (flag === '--host') opts.host = value();
    else if (flag === '--data') opts.data = value();
    else if (flag === '--trace') opts.trace = true;
    else if (flag === '--board') {
      const m = /^(\d+)=([A-Za-z0-9_]{1,64})$/.exec(value());
      if (!m) throw new Error('--board needs ID=property');
      opts.boards.push([Number(m[1]), m[2]]);
    } else throw new Error(`unknown option ${flag}`);
  }
  return opts;
}

/** A token bucket per client: `rate` messages a second, bursts up to `burst`. */
function rateLimiter(rate, burst) {
  // Starts full, so a new client can send a whole burst at once.
  let tokens = burst;
  let last = Date.now();
  return () => {
    const now = Date.now();
    // Refills from the time passed, without a timer: at rate 50, a gap of 100 ms adds 5 tokens, up
    // to the burst size. A refused message costs no token, so a client that keeps sending still
    // regains its allowance.
    tokens = Math.min(burst, tokens + ((now - last) / 1000) * rate);
    last = now;
    if (tokens < 1) return false;
    tokens -= 1;
    return true;
  };
}

/**
 * Resolves once the port is open and rejects if listening fails. The port in the result is the one
 * really bound, which matters when port 0 lets the system choose.
 */
function start(opts) {
  const log = opts.log ?? console.log;
  const store = new Store(opts.data, opts.boards);
  const httpServer = http.createServer((req, res) => { res.writeHead(404).end(); });
  const io = new Server(httpServer, {
    transports: ['websocket'],
    serveClient: false,
    maxHttpBufferSize: 64 * 1024,
    pingInterval: opts.pingInterval,
    pingTimeout: opts.pingTimeout,
  });

  // Keyed by event name. Each handler gets a message already read by the protocol and the user id
  // of the socket, which init_session alone may find unset.
  const handlers = {
    init_session(socket, msg) {
      const profile = store.openSession(msg);
      // This id is what lets later events through, so it has to be set before anything else from
      // the client is handled.
      socket.data.userId = profile.id;
      socket.data.properties = msg.properties;
      socket.emit('init_session', { accessToken: profile.accessToken, userInfo: store.userInfo(profile.id, msg.properties) });
    },
    game_session(socket, msg, userId) {
      // Reports sent before the first reply came (focus lost and paused at once) belong to one game session.
      const id = store.gameSession(userId, { ...msg, sessionId: msg.sessionId ?? socket.data.gameSessionId });
      socket.data.gameSessionId = id;
      socket.emit('game_session', { id });
    },
    log(socket, params, userId) {
      store.logEvent(userId, params);
    },
    update_property(socket, msg, userId) {
      const boards = store.updateProperties(userId, msg.keyValues, protocol.LIMITS.profileKeys);
      // Sends one reply for each board whose property was in the message, even if its value stayed
      // the same.
      for (const leaderBoardId of boards) socket.emit('update_rank', { id: userId, ...store.rank(leaderBoardId, userId), leaderBoardId });
    },
    leader_board(socket, msg) {
      // The range excludes its end: from 10 to 30 asks for 20 rows. A reversed range gives 0, and
      // larger ones are cut to the list limit.
      const count = Math.min(Math.max(0, msg.to - msg.from), protocol.LIMITS.list);
      socket.emit('leader_board', { userInfos: store.top(msg.leaderBoardId, msg.from, count, msg.properties), leaderBoardId: msg.leaderBoardId });
    },
    my_rank(socket, msg, userId) {
      socket.emit('my_rank', { userInfos: store.nearby(msg.leaderBoardId, userId, msg.above, msg.below, msg.properties), leaderBoardId: msg.leaderBoardId });
    },
    fetch_rank(socket, msg, userId) {
      const id = msg.userId ?? userId;
      socket.emit('update_rank', { id, ...store.rank(msg.leaderBoardId, id), leaderBoardId: msg.leaderBoardId });
    },
    range_board(socket, msg) {
      const count = Math.min(msg.count, protocol.LIMITS.list);
      const start = [msg.startScore, msg.startScoreInclusive];
      const end = [msg.endScore, msg.endScoreInclusive];
      // Each bound moves together with its inclusive flag. A start of 100 inclusive and an end of
      // 50 exclusive become low 50 exclusive and high 100 inclusive.
      const [low, high] = msg.startScore <= msg.endScore ? [start, end] : [end, start];
      const rows = store.range(msg.leaderBoardId, ...low, ...high, msg.offset, count, msg.properties);
      // The count is the number of rows found, which can be smaller than the number asked for.
      socket.emit('range_board', { userInfos: rows, leaderBoardId: msg.leaderBoardId, offset: msg.offset, count: rows.length });
    },
    user_info(socket, msg, userId) {
      const id = msg.userId ?? userId;
      socket.emit('user_info', { userInfo: store.userInfo(id, msg.properties), userId: id });
    },
  };

  io.on('connection', socket => {
    const allow = rateLimiter(opts.rate, opts.burst);
    let refused = 0;
    const previous = socket.handshake.query.session;
    if (opts.trace) log('conn ' + JSON.stringify({ id: socket.id, query: socket.handshake.query }));
    else log(`connected ${socket.id}${typeof previous === 'string' ? ` (before: ${previous.slice(0, 64)})` : ''}`);

    // All client events come through here in a fixed order: rate limit, known event, open session,
    // then reading and handling.
    socket.onAny((event, ...args) => {
      if (!allow()) {
        // Logs the 1st, 101st, 201st refusal and so on, so a flood of messages does not become a
        // flood of log lines.
        if (refused++ % 100 === 0) log(`${socket.id}: over ${opts.rate} messages/s, dropping (${refused} so far)`);
        return;
      }
      if (opts.trace) log('recv ' + JSON.stringify({ id: socket.id, event, args }));
      // Looks at own keys only, as a plain lookup would also find inherited names such as
      // toString.
      const handler = Object.hasOwn(handlers, event) ? handlers[event] : null;
      if (!handler) return log(`${socket.id}: unknown event ${String(event).slice(0, 64)}`);
      const userId = socket.data.userId;
      if (event !== 'init_session' && !userId) return log(`${socket.id}: ${event} before init_session, dropped`);
      try {
        // Reading and handling are both synchronous, so this try catches errors from either; an
        // async handler would escape it.
        handler(socket, protocol.read(event, args[0]), userId);
      } catch (e) {
        // RangeError is how the store reports a full profile, so it counts as a refusal too. Other
        // errors are logged whole. In both cases the client gets no error reply and stays
        // connected.
        if (e instanceof protocol.Invalid || e instanceof RangeError) log(`${socket.id}: ${event} refused: ${e.message}`);
        else log(`${socket.id}: ${event} failed:`, e);
      }
    });
    socket.on('disconnect', reason => log(`disconnected ${socket.id} (${reason})`));
  });

  return new Promise((resolve, reject) => {
    httpServer.once('error', reject);
    httpServer.listen(opts.port, opts.host, () => {
      const { address, port } = httpServer.address();
      log(`listening on ${address}:${port}`);
      resolve({ io, httpServer, store, port });
    });
  });
}

async function main() {
  let opts;
  // Bad options exit with 2 and a bare message; a failed start exits with 1 through the catch at
  // the bottom.
  try { opts = parseArgs(process.argv.slice(2)); }
  catch (e) {
    console.error(e.message);
    process.exit(2);
  }
  const server = await start(opts);
  let stopping = false;
  // Repeated signals are ignored. The store closes only after the sockets have, so that no handler
  // meets a closed database.
  const stop = signal => {
    if (stopping) return;
    stopping = true;
    console.log(`${signal}: closing`);
    server.io.close(() => {
      server.store.close();
      process.exit(0);
    });
  };
  for (const signal of ['SIGTERM', 'SIGINT', 'SIGHUP']) process.on(signal, () => stop(signal));
}

// Starts a server only when run directly; requiring the module just gives access to its functions.
if (require.main === module) main().catch(e => { console.error(e); process.exit(1); });

module.exports = { start, parseArgs };
