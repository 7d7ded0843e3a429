'use strict';
// The session server's own checks: what it stores across restarts, how it ranks, and what it refuses.
const test = require('node:test');
const assert = require('node:assert');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const WebSocket = require('ws');
const { start } = require('../server');

/** A bare Socket.IO client over one WebSocket: enough to speak to the server frame by frame. */
function client(port) {
  // Resolves on the server's "40" answer, when the default namespace is joined, so a caller can
  // send events at once. A refused handshake rejects instead, which the connection limit test
  // counts on.
  return new Promise((resolve, reject) => {
    const ws = new WebSocket(`ws://127.0.0.1:${port}/socket.io/?EIO=4&transport=websocket`);
    // An arriving event goes either to a caller already in `waiting` or, when nobody waits for its
    // name, into `inbox`. It is handed out once and in order of arrival within its name.
    const inbox = [];
    const waiting = [];
    const self = {
      closed: false,
      // "4" is an Engine.IO message and "2" a Socket.IO event, so send('log', { a: 1 }) goes out
      // as 42["log",{"a":1}].
      send: (event, arg) => ws.send('42' + JSON.stringify([event, arg])),
      raw: text => ws.send(text),
      /** The next event of the name within the time, or null. */
      next(event, ms = 1000) {
        // Takes the oldest event of the name out of the inbox, so a second call sees the one after
        // it and not the same one again.
        const at = inbox.findIndex(m => m[0] === event);
        if (at >= 0) return Promise.resolve(inbox.splice(at, 1)[0][1]);
        return new Promise(done => {
          const entry = { event, done };
          waiting.push(entry);
          // The entry leaves `waiting` at the timeout; otherwise a late event would be handed to a
          // promise already settled and be lost to the next caller. The timer is not cancelled
          // when an event comes first: it then finds its entry gone and does nothing.
          setTimeout(() => { if (waiting.includes(entry)) { waiting.splice(waiting.indexOf(entry), 1); done(null); } }, ms);
        });
      },
      close: () => ws.close(),
    };
    ws.on('message', data => {
      const text = data.toString();
      // Engine.IO opens with "0", and the "40" sent back asks to join the default namespace.
      // Below, the ping "2" needs its pong "3", or the server ends the connection after its ping
      // timeout.
      if (text.startsWith('0')) ws.send('40');
      else if (text.startsWith('40')) resolve(self);
      else if (text === '2') ws.send('3');
      else if (text.startsWith('42')) {
        const [event, arg] = JSON.parse(text.slice(2));
        // The caller that has waited longest for this name gets the event.
        const at = waiting.findIndex(w => w.event === event);
        if (at >= 0) waiting.splice(at, 1)[0].done(arg);
        else inbox.push([event, arg]);
      }
    });
    ws.on('close', () => { self.closed = true; });
    // Once the promise is resolved this reject changes nothing, but the listener still matters: an
    // "error" event without one would throw and end the test process.
    ws.on('error', reject);
  });
}

/**
 * A null token asks for a new profile. `properties` names the stored values wanted back in the
 * reply, so ['name'] returns the name and leaves out the score.
 */
const init = (accessToken = null, properties = []) => ({
  accessToken, platform: 4, version: 1, timeZone: 'UTC', advertId: null, remoteConfigId: 0, launchCount: 1,
  packageName: 'com.gearfall.game', appId: 1, properties,
});

/** A server on a file of its own; `fn` gets its port, a restart, and { file, lines } (what it logged). */
async function withServer(fn, extra = {}) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'session-server-'));
  const lines = [];
  const file = path.join(dir, 'session.db');
  // Runs before the server first opens the file, so a test can put an older database in its place.
  if (extra.prepare) extra.prepare(file);
  // Port 0 lets the system pick a free one. The rate of 1000 keeps the limiter out of tests that
  // are not about it, and `extra` comes last so that a test can override any of these. Board 1
  // ranks by "score".
  const opts = { host: '127.0.0.1', port: 0, data: file, rate: 1000, burst: 1000, pingInterval: 25000, pingTimeout: 20000, trace: false, boards: [[1, 'score']], log: (...a) => lines.push(a.join(' ')), ...extra };
  let server = await start(opts);
  // Closes before starting again, so the new server has only what the file holds. The port
  // changes, so callers must connect to the returned one; `server` is replaced so that the cleanup
  // below closes the one running.
  const restart = async () => {
    await server.close();
    server = await start({ ...opts, port: 0 });
    return server.port;
  };
  try { await fn(server.port, restart, { file, lines }); }
  finally {
    // The server lets go of its database before the folder under it is removed.
    await server.close();
    fs.rmSync(dir, { recursive: true, force: true });
  }
}

async function player(port, score) {
  const c = await client(port);
  c.send('init_session', init());
  const reply = await c.next('init_session');
  // Sent without waiting for its effect: a test that needs the score on the board waits for
  // "update_rank" first. A score of 50 also gives the name "p50"; without a score nothing is sent.
  if (score !== undefined) c.send('update_property', { keyValues: { score: String(score), name: 'p' + score }, properties: null });
  return { c, id: reply.userInfo.id, token: reply.accessToken };
}

test('a token and its profile survive a restart; an unknown token gets a profile of its own', () => withServer(async (port, restart) => {
  const first = await player(port, 10);
  // Shows that the score update was handled; closing before that could lose the name checked after
  // the restart.
  await first.c.next('update_rank');
  first.c.close();
  const newPort = await restart();
  const again = await client(newPort);
  again.send('init_session', { ...init(first.token, ['name']), launchCount: 2 });
  const reply = await again.next('init_session');
  assert.strictEqual(reply.userInfo.id, first.id);
  assert.strictEqual(reply.accessToken, first.token);
  assert.deepStrictEqual(reply.userInfo.properties, { name: 'p10' });
  // The same connection may do this because its first init_session resumed a profile and made
  // none.
  again.send('init_session', init('made-up-token'));
  const stranger = await again.next('init_session');
  assert.notStrictEqual(stranger.userInfo.id, first.id);
  // The server issues a token of its own and does not adopt the one the client made up.
  assert.notStrictEqual(stranger.accessToken, 'made-up-token');
  again.close();
}));

test('boards rank by the numeric property', () => withServer(async port => {
  const players = [];
  // Compared as text, from the highest, these would run 50, 5, 35, 20; as numbers they run 50, 35,
  // 20, 5. The value that is no number gets no place in the answers below.
  for (const score of [5, 50, 20, 'not a number', 35]) players.push(await player(port, score));
  const me = players[2].c;
  await me.next('update_rank');
  // `to` is exclusive: 0 to 3 gives three rows, with ranks 1 to 3.
  me.send('leader_board', { leaderBoardId: 1, from: 0, to: 3, properties: ['name'] });
  const top = await me.next('leader_board');
  assert.deepStrictEqual(top.userInfos.map(u => [u.rank, u.properties.name]), [[1, 'p50'], [2, 'p35'], [3, 'p20']]);
  // The asking player holds 20, so one row above and one below give 35, 20, 5, with the player's
  // own row in the middle.
  me.send('my_rank', { leaderBoardId: 1, above: 1, below: 1, properties: ['score'] });
  const near = await me.next('my_rank');
  assert.deepStrictEqual(near.userInfos.map(u => u.properties.score), ['35', '20', '5']);
  // The range runs from the high score down: at most 40 and above 20. The 20 itself is left out
  // because its end is exclusive, which leaves 35.
  me.send('range_board', { leaderBoardId: 1, startScore: 40, startScoreInclusive: true, endScore: 20, endScoreInclusive: false, offset: 0, count: 10, properties: ['score'] });
  const range = await me.next('range_board');
  assert.deepStrictEqual(range.userInfos.map(u => u.properties.score), ['35']);
  for (const p of players) p.c.close();
}));

test('records out of bounds are refused and the connection goes on', () => withServer(async port => {
  const { c } = await player(port);
  // Each record breaks a rule: a key of 65 characters, a value of 1025, 101 keys, a value that is
  // not text, 101 property names, a session time in words, 1001 actions, an argument that is no
  // object, and a log record without an event name.
  const refused = [
    ['update_property', { keyValues: { ['k'.repeat(65)]: '1' } }],
    ['update_property', { keyValues: { name: 'v'.repeat(1025) } }],
    ['update_property', { keyValues: Object.fromEntries(Array.from({ length: 101 }, (_, i) => ['k' + i, '1'])) }],
    ['update_property', { keyValues: { name: 7 } }],
    ['leader_board', { leaderBoardId: 1, from: 0, to: 10, properties: Array(101).fill('name') }],
    ['game_session', { sessionTime: 'long', launchCount: 1, sessionId: null, actions: [] }],
    ['game_session', { sessionTime: 1, launchCount: 1, sessionId: null, actions: Array(1001).fill(1) }],
    ['user_info', 'not an object'],
    ['log', { level: '3' }],
  ];
  for (const [event, arg] of refused) c.send(event, arg);
  // Messages on one socket arrive in order, so an answer to this one also shows that the refused
  // ones before it were read and did not end the connection.
  c.send('user_info', { userId: null, properties: [] });
  assert.ok(await c.next('user_info'), 'a good request after the refused ones is answered');
  // This player was made without a score, so an "update_rank" here could come only from one of the
  // refused updates.
  assert.strictEqual(await c.next('update_rank', 200), null, 'no refused update reached the board');
  c.close();
}));

test('a client over its message rate is dropped past its burst; a message over 64 KiB ends its connection', () => withServer(async port => {
  const { c } = await player(port);
  for (let i = 0; i < 30; i++) c.send('user_info', { userId: null, properties: [] });
  let answered = 0;
  // Dropped messages get no answer, so 300 ms of silence ends the count. The bounds of 9 and 12
  // leave room for init_session having used part of the burst and for a few more allowed at 5 a
  // second meanwhile.
  while (await c.next('user_info', 300)) answered++;
  assert.ok(answered >= 9 && answered <= 12, `answered ${answered} of 30 with a burst of 10`);
  // 70 * 1024 is 71,680 characters, past the limit of 65,536 bytes. The wait after it gives the
  // close time to reach this side and set `closed`.
  c.send('log', { event: 'big', data: 'x'.repeat(70 * 1024) });
  await new Promise(r => setTimeout(r, 300));
  assert.ok(c.closed);
}, { rate: 5, burst: 10 }));

test('nothing but init_session is taken before a session is open', () => withServer(async port => {
  const c = await client(port);
  c.send('user_info', { userId: null, properties: [] });
  assert.strictEqual(await c.next('user_info', 300), null);
  // The early request was dropped without harm to the connection, which can still open its
  // session.
  c.send('init_session', init());
  assert.ok(await c.next('init_session'));
  c.close();
}));

/**
 * Polls every 10 ms and returns the last result of the check. With a check that stays false it is
 * a plain wait of `ms`.
 */
const until = async (check, ms = 2000) => {
  const deadline = Date.now() + ms;
  while (!check() && Date.now() < deadline) await new Promise(r => setTimeout(r, 10));
  return check();
};

test('hostile records are refused with a log line, and the trace neither shows tokens nor fails', () => withServer(async (port, restart, { lines }) => {
  const { io } = require('socket.io-client');
  const { c, token } = await player(port);
  // Resuming with its own token is allowed and puts a token into the trace, which the last
  // assertions look for. The init with a null token further down is the one refused, as it would
  // make a second profile.
  c.send('init_session', init(token));
  await c.next('init_session');
  // 60,000 brackets stay under the 64 KiB message limit, so the record reaches the trace, where a
  // plain recursive walk this deep could run out of stack.
  const deep = '['.repeat(30000) + ']'.repeat(30000);
  c.raw(`42["log",{"event":"deep","nested":${deep}}]`);
  // Written as raw text because "__proto__" in an object literal sets the prototype and would not
  // be serialized as a key. The valid score beside it shows that the update is refused whole: no
  // "update_rank" follows.
  c.raw('42["update_property",{"keyValues":{"__proto__":"1","score":"5"},"properties":null}]');
  c.raw('42["log",{"event":"e","__proto__":"x"}]');
  c.send('init_session', init());
  c.send('user_info', { userId: null, properties: [] });
  assert.ok(await c.next('user_info'), 'the connection carries on');
  assert.strictEqual(await c.next('update_rank', 200), null);
  assert.strictEqual(await c.next('init_session', 100), null, 'one new profile per connection');

  // The bare client above speaks text frames only, so a real Socket.IO client sends the binary
  // argument.
  const binary = io(`http://127.0.0.1:${port}`, { transports: ['websocket'], reconnection: false });
  await new Promise(r => binary.once('connect', r));
  // The bytes spell a valid init record, so the refusal is for being binary and not for what they
  // say.
  binary.emit('init_session', Buffer.from('{"accessToken":null}'));
  const answered = await new Promise(r => { binary.once('init_session', () => r(true)); setTimeout(() => r(false), 300); });
  binary.close();
  assert.strictEqual(answered, false, 'binary data opens no profile');

  c.close();
  const log = lines.join('\n');
  assert.match(log, /init_session refused: this connection already made a profile/);
  assert.match(log, /update_property refused: a "__proto__" key is refused/);
  assert.match(log, /log refused: a "__proto__" key is refused/);
  assert.match(log, /init_session refused: the argument must be a JSON object/);
  assert.match(log, /\[nested too deep\]/);
  assert.ok(!log.includes(token), 'the token is never in clear');
  // A trace line is "recv " followed by JSON; slice(5) cuts that prefix off.
  const traced = lines.filter(l => l.startsWith('recv ')).map(l => JSON.parse(l.slice(5)));
  // The token has to show up as its fingerprint, which proves that the trace covered the message
  // and did not just leave it out.
  assert.ok(traced.some(r => r.args[0]?.accessToken === require('../trace').fingerprint(token)));
}, { trace: true }));

test('connections past the limit are turned away with a log line', () => withServer(async (port, restart, { lines }) => {
  const open = [await client(port), await client(port)];
  // The refused handshake raises "error" on the socket, which rejects the client's promise.
  await assert.rejects(client(port));
  assert.ok(lines.some(l => l.includes('2 connections open, turning new ones away')));
  open[0].close();
  // Gives the server 100 ms to notice the close; until then the old connection may still count
  // against the limit of 2.
  await until(() => false, 100);
  const again = await client(port);
  for (const c of [again, open[1]]) c.close();
}, { maxConnections: 2 }));

test('the file keeps tokens only as hashes; a file with tokens in clear is converted and its players keep their profiles', () => {
  const Database = require('better-sqlite3');
  const oldToken = 'old-token-in-clear-0123456789';
  const prepare = file => {
    const db = new Database(file);
    // The older table, with an accessToken column in clear where the server now keeps a hash.
    db.exec(`CREATE TABLE profiles (id TEXT PRIMARY KEY, accessToken TEXT NOT NULL UNIQUE, launchCount INTEGER NOT NULL DEFAULT 0,
      platform INTEGER, version INTEGER, appId INTEGER, remoteConfigId INTEGER, timeZone TEXT, packageName TEXT, advertId TEXT, country TEXT,
      createdAt INTEGER NOT NULL, seenAt INTEGER NOT NULL)`);
    db.prepare('INSERT INTO profiles (id, accessToken, createdAt, seenAt) VALUES (?, ?, 0, 0)').run('old-player', oldToken);
    db.close();
  };
  return withServer(async (port, restart, { file }) => {
    const c = await client(port);
    c.send('init_session', init(oldToken));
    const reply = await c.next('init_session');
    assert.strictEqual(reply.userInfo.id, 'old-player');
    c.send('init_session', init());
    const fresh = (await c.next('init_session')).accessToken;
    c.close();
    await restart();
    // The log beside the database can hold pages not yet copied into it, so both are searched.
    // Latin-1 maps each byte to one character, so text is found whole among binary data, including
    // in freed pages that a query would not show.
    const bytes = fs.readFileSync(file).toString('latin1') + (fs.existsSync(file + '-wal') ? fs.readFileSync(file + '-wal').toString('latin1') : '');
    for (const token of [oldToken, fresh]) {
      assert.ok(!bytes.includes(token), 'no token in clear');
      // Finding the hash also shows that the search works, so a missing clear token is not just a
      // failed read.
      assert.ok(bytes.includes(require('node:crypto').createHash('sha256').update(token).digest('hex')));
    }
  }, { prepare });
});

test('events from many clients are all written, a batch at a time, each acknowledgement after its row', () => withServer(async (port, restart, { file }) => {
  const { io } = require('socket.io-client');
  const sockets = await Promise.all(Array.from({ length: 20 }, () => new Promise(resolve => {
    const s = io(`http://127.0.0.1:${port}`, { transports: ['websocket'], reconnection: false });
    // The listener for the reply is in place before the request goes out, and a socket counts as
    // ready only when its session is open.
    s.once('connect', () => { s.once('init_session', () => resolve(s)); s.emit('init_session', init()); });
  })));
  const Database = require('better-sqlite3');
  // A second connection to the file sees committed rows only, so a row counted here is really
  // written and not just pending in the server.
  const db = new Database(file, { readonly: true });
  const stored = id => db.prepare("SELECT count(*) AS n FROM events WHERE params ->> '$.id' = ?").get(id).n;
  const acked = [];
  await Promise.all(sockets.map((s, i) => new Promise(done => {
    let left = 100;
    for (let k = 0; k < 100; k++) {
      const id = `${i}:${k}`;
      // The count is taken inside the acknowledgement: 0 would mean it came before the row, 2 that
      // the event was written twice.
      s.emit('log', { event: 'e', id }, () => { acked.push([id, stored(id)]); if (--left === 0) done(); });
    }
  })));
  for (const s of sockets) s.close();
  assert.strictEqual(acked.length, 2000);
  assert.deepStrictEqual(acked.filter(([, n]) => n !== 1), [], 'each acknowledged event is one row already');
  // Rows written together share a time, so fewer distinct times than events shows batching.
  const commits = db.prepare('SELECT count(DISTINCT at) AS n FROM events').get().n;
  db.close();
  assert.ok(commits < 2000, `${commits} distinct write times for 2000 events`);
}, { rate: 10000, burst: 10000 }));

test('a client that kept to its rate but reached a lagging server in one burst loses nothing; a flood gets its rate', () => {
  const { rateLimiter } = require('../pacing');
  // The limiters keep this object and are asked again after `seconds` changes, so it has to be
  // changed in place and not replaced.
  const lag = { seconds: 0 };
  let now = 0;
  const polite = rateLimiter(50, 200, lag, () => now);
  const flood = rateLimiter(50, 200, lag, () => now);
  // The server was 10 s behind: the polite client's 25 a second of those 10 s arrive together.
  now += 10000;
  lag.seconds = 10;
  // Counts how many of 250 calls at the same instant pass. That is more than the burst of 200, so
  // all can pass only if the 10 s of lag count in the client's favour.
  const allowed = fn => Array.from({ length: 250 }, fn).filter(Boolean).length;
  assert.strictEqual(allowed(() => polite()), 250);
  const flooded = Array.from({ length: 5000 }, () => flood()).filter(Boolean).length;
  // The ceiling is 200 + 50 * 10 = 700, with 10 to spare, out of 5000 tried: lag earns a flood no
  // more than its rate.
  assert.ok(flooded <= 200 + 50 * 10 + 10, `a flood got ${flooded}`);
});

test('the board order holds through any mix of updates: ranks, rows at a rank, neighbours and score ranges', () => {
  const { MemoryRanking } = require('../ranking/memory');
  const ranking = new MemoryRanking();
  const truth = new Map();
  let seed = 7;
  // A generator with a fixed seed, so a failure repeats with the same updates on every run.
  const random = n => (seed = (seed * 48271) % 2147483647) % n;
  for (let i = 0; i < 20000; i++) {
    const id = 'u' + random(400);
    // About one update in ten takes the player off the board; the rest score from -10 to 49. Some
    // 400 players on 60 scores give many ties.
    const num = random(10) === 0 ? null : random(60) - 10;
    ranking.set('score', id, num);
    if (num === null) truth.delete(id); else truth.set(id, num);
  }
  // The model order: highest score first, ties by id compared as text, so "u10" comes before "u9".
  const order = [...truth].sort((a, b) => b[1] - a[1] || (a[0] < b[0] ? -1 : 1)).map(([id]) => id);
  const ranked = rows => rows.map(r => `${r.rank}:${r.userId}`);
  // `from` is an index from 0 while ranks start at 1: from 30, the first row is rank 31.
  const expected = (from, ids) => ids.map((id, i) => `${from + i + 1}:${id}`);
  order.forEach((id, i) => assert.deepStrictEqual(ranking.rank('score', id), { rank: i + 1, total: order.length }));
  // A player not on the board has rank 0, and the total is still given.
  assert.deepStrictEqual(ranking.rank('score', 'nobody'), { rank: 0, total: order.length });
  assert.deepStrictEqual(ranked(ranking.slice('score', 30, 25)), expected(30, order.slice(30, 55)));
  const me = order[100];
  // Three above and two below index 100 are indexes 97 to 102, so six rows with ranks 98 to 103.
  assert.deepStrictEqual(ranked(ranking.nearby('score', me, 3, 2)), expected(97, order.slice(97, 103)));
  // Each case is low, low included, high, high included, offset. They cover both kinds of end, a
  // skipped start, the whole board, a single score, and a low above its high, which must give no
  // rows.
  for (const [low, lowIn, high, highIn, offset] of [[0, true, 20, false, 0], [0, false, 20, true, 5], [-10, true, 50, true, 0], [5, true, 5, true, 0], [30, true, 10, true, 0]]) {
    const inRange = order.filter(id => (truth.get(id) > low || (lowIn && truth.get(id) === low)) && (truth.get(id) < high || (highIn && truth.get(id) === high)));
    // Rows in a range keep their rank on the whole board, so expected ranks count from where the
    // range begins there.
    const first = order.indexOf(inRange[0]);
    assert.deepStrictEqual(ranked(ranking.range('score', low, lowIn, high, highIn, offset, 40)), inRange.length ? expected(first + offset, inRange.slice(offset, offset + 40)) : []);
  }
});

test('the event queue keeps writing after a full batch went ahead of a scheduled write, and keeps what failed', async () => {
  const { EventLog } = require('../events');
  const written = [];
  let failing = true;
  // The first write fails, so its ten rows must go back to the queue and be tried again after 20
  // ms.
  const events = new EventLog(rows => {
    if (failing) { failing = false; throw new Error('the store is busy'); }
    written.push(...rows.map(r => JSON.parse(r[2]).n));
  }, () => {}, { maxBatch: 10, retryMs: 20 });
  for (let n = 0; n < 10; n++) events.add('u', { event: 'e', n: String(n) });
  await new Promise(r => setTimeout(r, 50));
  // Fifteen events make one full batch of 10, which goes at once, and leave 5 for the scheduled
  // write.
  for (let n = 10; n < 25; n++) events.add('u', { event: 'e', n: String(n) });
  await new Promise(r => setImmediate(r));
  // Arrives after the full batch went ahead; if that had left the queue believing a write was
  // still scheduled, this event would stay unwritten and the drain would not succeed.
  events.add('u', { event: 'e', n: '25' });
  assert.ok(await events.drain(1000));
  // The order is unbroken: the failed rows come first, and nothing is missing or doubled.
  assert.deepStrictEqual(written, Array.from({ length: 26 }, (_, n) => String(n)));
});

test('the event queue gives back what a plain list would through any mix of adds, batches taken and batches put back', () => {
  const { Pending } = require('../events');
  const queue = new Pending();
  let model = [];
  const out = [];
  let next = 0;
  let seed = 7;
  const random = n => { seed = (seed * 1103515245 + 12345) % 2147483648; return seed % n; };
  for (let step = 0; step < 20000; step++) {
    const op = random(10);
    if (op < 6) {
      const count = 1 + random(300);
      // Each acknowledgement is the negative of its row, so a pair that comes apart in the queue
      // shows at once.
      for (let i = 0; i < count; i++) { queue.push(next, -next); model.push(next++); }
    } else if (op < 9) {
      const n = 1 + random(700);
      // May ask for more than the queue holds and then gets what is there, as slice does.
      const [rows, acks] = queue.take(n);
      assert.deepStrictEqual(rows, model.slice(0, n));
      assert.deepStrictEqual(acks, rows.map(r => -r));
      model = model.slice(rows.length);
      out.push([rows, acks]);
    } else if (out.length) {
      // Any batch still out may come back, not just the latest, and it goes to the front; after
      // that the numbers no longer run in order, which is why a model list is compared.
      const [rows, acks] = out.splice(random(out.length), 1)[0];
      queue.putBack(rows, acks);
      model = rows.concat(model);
    }
    assert.strictEqual(queue.length, model.length);
  }
  const [rest] = queue.take(model.length + 1);
  assert.deepStrictEqual(rest, model);
});

test('batches written side by side store every event once and acknowledge it once, a failed one included', async () => {
  const { EventLog } = require('../events');
  const written = [];
  let writes = 0;
  const events = new EventLog(async rows => {
    await new Promise(r => setTimeout(r, 2));
    // Counted after the pause, when several writes are under way, so the failing one has others
    // beside it. It throws before storing anything, so its rows must be written by a retry.
    if (++writes === 2) throw new Error('the store is busy');
    written.push(...rows.map(r => JSON.parse(r[2]).n));
  }, () => {}, { maxBatch: 100, retryMs: 5, parallel: 3 });
  const acked = [];
  for (let n = 0; n < 5000; n++) events.add('u', { event: 'e', n }, () => acked.push(n));
  assert.ok(await events.drain(5000));
  const all = Array.from({ length: 5000 }, (_, n) => n);
  // Batches side by side can finish in any order, so both lists are sorted, by number since the
  // default sort compares as text. Equality then rules out both losses and repeats.
  assert.deepStrictEqual([...written].sort((a, b) => a - b), all);
  assert.deepStrictEqual([...acked].sort((a, b) => a - b), all);
});
