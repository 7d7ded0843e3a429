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
  return new Promise((resolve, reject) => {
    const ws = new WebSocket(`ws://127.0.0.1:${port}/socket.io/?EIO=4&transport=websocket`);
    const inbox = [];
    const waiting = [];
    const self = {
      closed: false,
      send: (event, arg) => ws.send('42' + JSON.stringify([event, arg])),
      raw: text => ws.send(text),
      /** The next event of the name within the time, or null. */
      next(event, ms = 1000) {
        const at = inbox.findIndex(m => m[0] === event);
        if (at >= 0) return Promise.resolve(inbox.splice(at, 1)[0][1]);
        return new Promise(done => {
          const entry = { event, done };
          waiting.push(entry);
          setTimeout(() => { if (waiting.includes(entry)) { waiting.splice(waiting.indexOf(entry), 1); done(null); } }, ms);
        });
      },
      close: () => ws.close(),
    };
    ws.on('message', data => {
      const text = data.toString();
      if (text.startsWith('0')) ws.send('40');
      else if (text.startsWith('40')) resolve(self);
      else if (text === '2') ws.send('3');
      else if (text.startsWith('42')) {
        const [event, arg] = JSON.parse(text.slice(2));
        const at = waiting.findIndex(w => w.event === event);
        if (at >= 0) waiting.splice(at, 1)[0].done(arg);
        else inbox.push([event, arg]);
      }
    });
    ws.on('close', () => { self.closed = true; });
    ws.on('error', reject);
  });
}

const init = (accessToken = null, properties = []) => ({
  accessToken, platform: 4, version: 1, timeZone: 'UTC', advertId: null, remoteConfigId: 0, launchCount: 1,
  packageName: 'com.gearfall.game', appId: 1, properties,
});

async function withServer(fn, extra = {}) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'session-server-'));
  const opts = { host: '127.0.0.1', port: 0, data: path.join(dir, 'session.db'), rate: 1000, burst: 1000, pingInterval: 25000, pingTimeout: 20000, trace: false, boards: [[1, 'score']], log: () => {}, ...extra };
  let server = await start(opts);
  const restart = async () => {
    await server.close();
    server = await start({ ...opts, port: 0 });
    return server.port;
  };
  try { await fn(server.port, restart); }
  finally {
    await server.close();
    fs.rmSync(dir, { recursive: true, force: true });
  }
}

async function player(port, score) {
  const c = await client(port);
  c.send('init_session', init());
  const reply = await c.next('init_session');
  if (score !== undefined) c.send('update_property', { keyValues: { score: String(score), name: 'p' + score }, properties: null });
  return { c, id: reply.userInfo.id, token: reply.accessToken };
}

test('a token and its profile survive a restart; an unknown token gets a profile of its own', () => withServer(async (port, restart) => {
  const first = await player(port, 10);
  await first.c.next('update_rank');
  first.c.close();
  const newPort = await restart();
  const again = await client(newPort);
  again.send('init_session', { ...init(first.token, ['name']), launchCount: 2 });
  const reply = await again.next('init_session');
  assert.strictEqual(reply.userInfo.id, first.id);
  assert.strictEqual(reply.accessToken, first.token);
  assert.deepStrictEqual(reply.userInfo.properties, { name: 'p10' });
  again.send('init_session', init('made-up-token'));
  const stranger = await again.next('init_session');
  assert.notStrictEqual(stranger.userInfo.id, first.id);
  assert.notStrictEqual(stranger.accessToken, 'made-up-token');
  again.close();
}));

test('boards rank by the numeric property through its index', () => withServer(async port => {
  const players = [];
  for (const score of [5, 50, 20, 'not a number', 35]) players.push(await player(port, score));
  const me = players[2].c;
  await me.next('update_rank');
  me.send('leader_board', { leaderBoardId: 1, from: 0, to: 3, properties: ['name'] });
  const top = await me.next('leader_board');
  assert.deepStrictEqual(top.userInfos.map(u => [u.rank, u.properties.name]), [[1, 'p50'], [2, 'p35'], [3, 'p20']]);
  me.send('my_rank', { leaderBoardId: 1, above: 1, below: 1, properties: ['score'] });
  const near = await me.next('my_rank');
  assert.deepStrictEqual(near.userInfos.map(u => u.properties.score), ['35', '20', '5']);
  me.send('range_board', { leaderBoardId: 1, startScore: 40, startScoreInclusive: true, endScore: 20, endScoreInclusive: false, offset: 0, count: 10, properties: ['score'] });
  const range = await me.next('range_board');
  assert.deepStrictEqual(range.userInfos.map(u => u.properties.score), ['35']);
  for (const p of players) p.c.close();
}));

test('records out of bounds are refused and the connection goes on', () => withServer(async port => {
  const { c } = await player(port);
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
  c.send('user_info', { userId: null, properties: [] });
  assert.ok(await c.next('user_info'), 'a good request after the refused ones is answered');
  assert.strictEqual(await c.next('update_rank', 200), null, 'no refused update reached the board');
  c.close();
}));

test('a client over its message rate is dropped past its burst; a message over 64 KiB ends its connection', () => withServer(async port => {
  const { c } = await player(port);
  for (let i = 0; i < 30; i++) c.send('user_info', { userId: null, properties: [] });
  let answered = 0;
  while (await c.next('user_info', 300)) answered++;
  assert.ok(answered >= 9 && answered <= 12, `answered ${answered} of 30 with a burst of 10`);
  c.send('log', { event: 'big', data: 'x'.repeat(70 * 1024) });
  await new Promise(r => setTimeout(r, 300));
  assert.ok(c.closed);
}, { rate: 5, burst: 10 }));

test('nothing but init_session is taken before a session is open', () => withServer(async port => {
  const c = await client(port);
  c.send('user_info', { userId: null, properties: [] });
  assert.strictEqual(await c.next('user_info', 300), null);
  c.send('init_session', init());
  assert.ok(await c.next('init_session'));
  c.close();
}));
