'use strict';
// A Redis that restarts with nothing saved: the boards come back from the database while the servers run on.
const test = require('node:test');
const assert = require('node:assert');
const net = require('node:net');
const { spawn } = require('node:child_process');
const { startServer, stopServer, Player } = require('./cluster');

const sleep = ms => new Promise(r => setTimeout(r, ms));

/**
 * Listening on port 0 lets the system pick a free port, which is released before use. The number
 * must be known up front, because both Redis processes of the test run on it.
 */
const freePort = () => new Promise(resolve => {
  const s = net.createServer().listen(0, '127.0.0.1', () => { const { port } = s.address(); s.close(() => resolve(port)); });
});

const answers = port => new Promise(resolve => {
  const c = net.connect(port, '127.0.0.1', () => { c.end(); resolve(true); });
  c.on('error', () => resolve(false));
});

/** A Redis of this test's own that keeps nothing on disk, so that a restart empties it. */
async function startRedis(port) {
  const child = spawn('redis-server', ['--port', String(port), '--bind', '127.0.0.1', '--save', '', '--appendonly', 'no'], { stdio: 'ignore' });
  // Up to 200 attempts, 50 ms apart: about ten seconds before giving up.
  for (let i = 0; i < 200; i++) {
    if (await answers(port)) return child;
    await sleep(50);
  }
  child.kill('SIGKILL');
  throw new Error('redis-server did not start');
}

async function stopRedis(child) {
  // A child that has already ended emits no further "exit", so waiting for one would hang.
  if (child.exitCode !== null || child.signalCode !== null) return;
  child.kill('SIGKILL');
  await new Promise(r => child.once('exit', r));
}

test('a Redis restarted empty gets its boards back from the database without a server restart', async () => {
  const port = await freePort();
  let redis = await startRedis(port);
  // The process id in the name keeps values left in the shared database by other runs off this
  // board.
  const property = `restart${process.pid}`;
  const server = await startServer(['--board', `77=${property}`], `redis://127.0.0.1:${port}/0`);
  const players = [];
  try {
    for (let i = 0; i < 3; i++) players.push(await new Player([server.url]).open());
    for (const [i, player] of players.entries()) {
      // The scores are 10, 20 and 30, so the last player ranks first and the expected ranks are 3,
      // 2, 1.
      assert.ok(await player.ask('update_property', { keyValues: { [property]: String(10 * (i + 1)) }, properties: null }, 'update_rank'));
    }
    // An unanswered request counts as null after a second, so polling goes on while the server has
    // no usable board.
    const ranks = () => Promise.all(players.map(async p => (await p.ask('fetch_rank', { leaderBoardId: 77, userId: p.userId }, 'update_rank', 1000))?.rank ?? null));
    assert.deepStrictEqual(await ranks(), [3, 2, 1]);

    await stopRedis(redis);
    // The same port again, since the running server keeps the address it was started with.
    redis = await startRedis(port);
    let seen = null;
    for (const deadline = Date.now() + 20000; Date.now() < deadline; await sleep(200)) {
      seen = await ranks();
      if (seen.join() === '3,2,1') break;
    }

    assert.deepStrictEqual(seen, [3, 2, 1], server.lines.join('\n'));
    // Right ranks alone would not show how they came back; the server's output must also report
    // the reload of this property.
    assert.ok(server.lines.some(l => l.includes('reloaded') && l.includes(property)), server.lines.join('\n'));
  } finally {
    for (const player of players) player.close();
    await stopServer(server);
    await stopRedis(redis);
  }
});
