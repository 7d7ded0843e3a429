'use strict';
// Development session server: `node server/server.js --port N --data FILE`, or several processes over
// PostgreSQL and Redis with `--postgres URL --redis URL`. See the README for the options.
const http = require('node:http');
const { Server } = require('socket.io');
const protocol = require('./protocol');
const { openBackends } = require('./backends');
const { EventLog } = require('./events');
const { LoopLag, Backpressure, rateLimiter } = require('./pacing');
const { traceText } = require('./trace');
const { numeric } = require('./stores/values');

const DEFAULTS = {
  host: '127.0.0.1', port: 4310, data: 'session.db', rate: 50, burst: 200, pingInterval: 25000, pingTimeout: 20000,
  maxConnections: 10000, trace: false, postgres: null, redis: null,
};

// Messages of one connection waiting for those before them (a query the store has not answered yet);
// beyond this the connection is flooding.
const MAX_QUEUED = 10000;

/**
 * Later sources win: defaults, then the environment, then the flags in order. `--board` adds to
 * the two built-in boards, and `start` puts the pairs in a Map, so `--board 1=coins` replaces
 * `score` under ID 1 and leaves 2 as it is.
 */
function parseArgs(argv, env = process.env) {
  const opts = { ...DEFAULTS, boards: [[1, 'score'], [2, 'level']], postgres: env.GEARFALL_SESSION_POSTGRES || null, redis: env.GEARFALL_SESSION_REDIS || null };
  const wholeNumbers = { '--port': 'port', '--rate': 'rate', '--burst': 'burst', '--ping-interval': 'pingInterval', '--ping-timeout': 'pingTimeout', '--max-connections': 'maxConnections' };
  const texts = { '--host': 'host', '--data': 'data', '--postgres': 'postgres', '--redis': 'redis' };
  for (let i = 0; i < argv.length; i++) {
    const flag = argv[i];
    // Moves `i` past the value, so the loop doesn't take it for a flag. Call it once per flag, and
    // only for flags that carry a value.
    const value = () => {
      if (i + 1 >= argv.length) throw new Error(`${flag} needs a value`);
      return argv[++i];
    };
    if (flag in wholeNumbers) {
      const n = Number(value());
      if (!Number.isInteger(n) || n < 0) throw new Error(`${flag} needs a whole number`);
      opts[wholeNumbers[flag]] = n;
    } else if (flag in texts) opts[texts[flag]] = value();
    else if (flag === '--trace') opts.trace = true;
    else if (flag === '--board') {
      const m = /^(\d+)=([A-Za-z0-9_]{1,64})$/.exec(value());
      if (!m) throw new Error('--board needs ID=property');
      opts.boards.push([Number(m[1]), m[2]]);
    } else throw new Error(`unknown option ${flag}`);
  }
  // Each `!` turns a setting into a boolean, so this refuses one of the two given without the
  // other.
  if (!opts.postgres !== !opts.redis) throw new Error('--postgres and --redis go together');
  return opts;
}

/**
 * Opens the backends first and listens last, so no client connects before the handlers are in
 * place. `boards` defaults to none here; the built-in pair comes from `parseArgs`.
 */
async function start(options) {
  const opts = { ...DEFAULTS, boards: [], ...options };
  const log = opts.log ?? console.log;
  const boards = new Map(opts.boards);
  const backends = await openBackends({ ...opts, boards }, log);
  const { store, ranking } = backends;
  const lag = new LoopLag();
  // The event log needs a callback to the backpressure, which needs `io.engine`, which exists only
  // further down. The variable starts null, and `?.` skips the check until it is set.
  let backpressure = null;
  const events = new EventLog(rows => store.writeEvents(rows), log, { parallel: store.parallelWrites ?? 1, maxBatch: store.batchRows ?? 5000, onPending: n => backpressure?.check(n) });
  const httpServer = http.createServer((req, res) => { res.writeHead(404).end(); });
  let turnedAway = 0;
  const io = new Server(httpServer, {
    transports: ['websocket'],
    serveClient: false,
    maxHttpBufferSize: 64 * 1024,
    pingInterval: opts.pingInterval,
    pingTimeout: opts.pingTimeout,
    allowRequest: (req, answer) => {
      const room = io.engine.clientsCount < opts.maxConnections;
      if (!room && turnedAway++ % 100 === 0) log(`${opts.maxConnections} connections open, turning new ones away (${turnedAway} so far)`);
      answer(room ? null : 'the server is full', room);
    },
  });
  if (backends.adapter) io.adapter(backends.adapter);
  backpressure = new Backpressure(io.engine, lag, log);
  // `check` pauses the connections open at that moment; one that arrives during a pause is held
  // here, and the resume loop later covers it too.
  io.engine.on('connection', client => backpressure.hold(client));

  const userRoom = id => 'user:' + id;

  /** UserInfo records for rows of { userId, rank }, in their order; rows of deleted profiles are left out. */
  async function userInfos(rows, keys) {
    // One store call fetches all the profiles; order and ranks come from `rows`, so a left-out
    // profile leaves a gap in the ranks.
    const found = await store.userInfos(rows.map(r => r.userId), keys);
    return rows.filter(r => found.has(r.userId)).map(r => {
      const { id, country, properties } = found.get(r.userId);
      return { id, rank: r.rank, country, properties };
    });
  }

  // Rank 0 means the user is not on the board; an unknown board gives total 0 as well. `await`
  // lets the in-process ranking answer with plain values and the Redis one with promises.
  async function rankReply(leaderBoardId, id) {
    const property = boards.get(leaderBoardId);
    const { rank, total } = property ? await ranking.rank(property, id) : { rank: 0, total: 0 };
    return { id, rank, total, leaderBoardId };
  }

  /** Rows of a board through `read(property)`, or none for an unknown board. */
  async function boardRows(leaderBoardId, keys, read) {
    const property = boards.get(leaderBoardId);
    return property ? userInfos(await read(property), keys) : [];
  }

  const handlers = {
    async init_session(socket, msg) {
      // A connection may create one profile. The flag is set only when the store reports a
      // creation, so opening an existing profile doesn't use it up.
      const mayCreate = !socket.data.madeProfile;
      const profile = await store.openSession(msg, mayCreate);
      if (!profile) throw new protocol.Invalid('this connection already made a profile; a second one needs a connection of its own');
      if (profile.created) socket.data.madeProfile = true;
      // Without leaving the old room, a connection that switched profiles would go on getting the
      // former user's `update_rank`.
      if (socket.data.userId && socket.data.userId !== profile.id) socket.leave(userRoom(socket.data.userId));
      socket.data.userId = profile.id;
      socket.join(userRoom(profile.id));
      const [userInfo] = await userInfos([{ userId: profile.id, rank: 0 }], msg.properties);
      socket.emit('init_session', { accessToken: profile.accessToken, userInfo });
    },
    async game_session(socket, msg, userId) {
      // Reports sent before the first reply came (focus lost and paused at once) belong to one game session.
      const id = await store.gameSession(userId, { ...msg, sessionId: msg.sessionId ?? socket.data.gameSessionId });
      socket.data.gameSessionId = id;
      socket.emit('game_session', { id });
    },
    log(socket, params, userId, ack) {
      events.add(userId, params, ack);
    },
    async update_property(socket, msg, userId) {
      // The store is written first: if it throws, the boards stay untouched. Further down, a null
      // from `numeric` takes the user off the board.
      await store.updateProperties(userId, msg.keyValues, protocol.LIMITS.profileKeys);
      for (const [leaderBoardId, property] of boards) {
        if (!Object.hasOwn(msg.keyValues, property)) continue;
        await ranking.set(property, userId, numeric(msg.keyValues[property]));
        // Sent to the user's room, not just this socket, so other connections of the same user
        // hear of the new rank too.
        io.to(userRoom(userId)).emit('update_rank', await rankReply(leaderBoardId, userId));
      }
    },
    async leader_board(socket, msg) {
      // `to` is exclusive: from 20 to 30 gives up to 10 rows, ranks 21 to 30. A `to` below `from`
      // gives none.
      const count = Math.min(Math.max(0, msg.to - msg.from), protocol.LIMITS.list);
      const userInfos = await boardRows(msg.leaderBoardId, msg.properties, p => ranking.slice(p, msg.from, count));
      socket.emit('leader_board', { userInfos, leaderBoardId: msg.leaderBoardId });
    },
    async my_rank(socket, msg, userId) {
      const userInfos = await boardRows(msg.leaderBoardId, msg.properties, p => ranking.nearby(p, userId, msg.above, msg.below));
      socket.emit('my_rank', { userInfos, leaderBoardId: msg.leaderBoardId });
    },
    async fetch_rank(socket, msg, userId) {
      socket.emit('update_rank', await rankReply(msg.leaderBoardId, msg.userId ?? userId));
    },
    async range_board(socket, msg) {
      const count = Math.min(msg.count, protocol.LIMITS.list);
      const start = [msg.startScore, msg.startScoreInclusive];
      const end = [msg.endScore, msg.endScoreInclusive];
      // Each bound keeps its own inclusive flag when they swap: start 500 inclusive with end 100
      // exclusive becomes low [100, false] and high [500, true].
      const [low, high] = msg.startScore <= msg.endScore ? [start, end] : [end, start];
      const rows = await boardRows(msg.leaderBoardId, msg.properties, p => ranking.range(p, ...low, ...high, msg.offset, count));
      socket.emit('range_board', { userInfos: rows, leaderBoardId: msg.leaderBoardId, offset: msg.offset, count: rows.length });
    },
    async user_info(socket, msg, userId) {
      const id = msg.userId ?? userId;
      // A profile that isn't found gives an empty list; the default turns that into null, whereas
      // undefined would drop the field from the JSON.
      const [userInfo = null] = await userInfos([{ userId: id, rank: 0 }], msg.properties);
      socket.emit('user_info', { userInfo, userId: id });
    },
  };

  io.on('connection', socket => {
    const allow = rateLimiter(opts.rate, opts.burst, lag);
    let refused = 0;
    let overflowed = 0;
    // Each connection's messages are handled one after the other, in the order they came.
    let queue = Promise.resolve();
    let queued = 0;
    const previous = socket.handshake.query.session;
    if (opts.trace) log('conn ' + traceText({ id: socket.id, query: socket.handshake.query }));
    else log(`connected ${socket.id}${typeof previous === 'string' ? ` (before: ${previous.slice(0, 64)})` : ''}`);

    // Reads `userId` when its turn comes, not on arrival, so a message sent right behind
    // `init_session` finds the user set. Errors from handlers end here, so one failure doesn't
    // break the chain.
    const handle = async (event, msg, ack) => {
      const userId = socket.data.userId;
      if (event !== 'init_session' && !userId) return log(`${socket.id}: ${event} before init_session, dropped`);
      try {
        await handlers[event](socket, msg, userId, ack);
      } catch (e) {
        if (e instanceof protocol.Invalid || e instanceof RangeError) log(`${socket.id}: ${event} refused: ${e.message}`);
        else log(`${socket.id}: ${event} failed: ${e.stack ?? e}`);
      }
    };

    socket.onAny((event, ...args) => {
      // The token is spent before anything is looked at, so unknown and malformed events count
      // against the rate too.
      if (!allow()) {
        if (refused++ % 100 === 0) log(`${socket.id}: over ${opts.rate} messages/s, dropping (${refused} so far)`);
        return;
      }
      if (opts.trace) log('recv ' + traceText({ id: socket.id, event, args }));
      // `hasOwn` keeps a name such as `constructor` from reaching an inherited function.
      if (!Object.hasOwn(handlers, event)) return log(`${socket.id}: unknown event ${String(event).slice(0, 64)}`);
      let msg;
      // Read on arrival, so a refused record takes no place in the queue.
      try { msg = protocol.read(event, args[0]); }
      catch (e) {
        if (e instanceof protocol.Invalid) return log(`${socket.id}: ${event} refused: ${e.message}`);
        throw e;
      }
      if (queued >= MAX_QUEUED) {
        if (overflowed++ % 100 === 0) log(`${socket.id}: ${MAX_QUEUED} messages waiting, dropping (${overflowed} so far)`);
        return;
      }
      const ack = typeof args[args.length - 1] === 'function' ? args[args.length - 1] : null;
      // An event only joins the write queue: with nothing before it, it needs no turn of its own.
      if (event === 'log' && queued === 0) return handle(event, msg, ack);
      // Counts the running message as well as the waiting ones. While `init_session` runs this is
      // at least 1, so a `log` behind it waits its turn instead of being dropped for want of a
      // user.
      queued++;
      queue = queue.then(() => handle(event, msg, ack)).finally(() => { queued--; });
    });
    socket.on('disconnect', reason => log(`disconnected ${socket.id} (${reason})`));
  });

  /** Closes every connection, writes the events still queued, then lets go of the store. */
  async function close() {
    // The order matters: connections close first, so clients send nothing more, and the backends
    // last, because `drain` still writes through the store.
    await new Promise(r => io.close(() => r()));
    lag.stop();
    if (!(await events.drain())) log(`closing with ${events.pending} events unwritten: the store kept failing`);
    await backends.close();
  }

  return new Promise((resolve, reject) => {
    httpServer.once('error', reject);
    // With port 0 the system picks a free port, so the number is read back from the address. An
    // error such as a port in use rejects the promise instead.
    httpServer.listen(opts.port, opts.host, () => {
      const { address, port } = httpServer.address();
      log(`listening on ${address}:${port}`);
      resolve({ io, httpServer, store, ranking, events, port, close });
    });
  });
}

/**
 * Exits with 2 for bad options, 1 when starting or closing fails and 0 after an orderly close. A
 * second signal during closing is ignored.
 */
async function main() {
  let opts;
  try { opts = parseArgs(process.argv.slice(2)); }
  catch (e) {
    console.error(e.message);
    process.exit(2);
  }
  const server = await start(opts);
  let stopping = false;
  const stop = signal => {
    if (stopping) return;
    stopping = true;
    console.log(`${signal}: closing`);
    server.close().then(() => process.exit(0), e => { console.error(e); process.exit(1); });
  };
  for (const signal of ['SIGTERM', 'SIGINT', 'SIGHUP']) process.on(signal, () => stop(signal));
}

if (require.main === module) main().catch(e => { console.error(e); process.exit(1); });

module.exports = { start, parseArgs };
