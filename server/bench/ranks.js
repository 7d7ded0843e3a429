'use strict';
// Reply times of the board reads on a seeded store, through a real connection:
//   node server/bench/ranks.js --players N [--server path/to/server.js] [--samples 30] [--keep-data FILE]
//   node server/bench/ranks.js --players N --postgres URL --redis URL
// Seeds a SQLite file (reused when --keep-data names one that exists), or the database until its board
// holds N players, starts the server on it (on 127.0.0.1, a free port) and times "range_board"
// (100 rows), "my_rank" (10 above and below) and "fetch_rank", each in turn, bounded by --samples and 60 s per kind.
const { spawn, execFileSync } = require('node:child_process');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { io } = require('socket.io-client');

/**
 * The default applies only when the flag is absent; otherwise the word after its first occurrence
 * is taken as it stands.
 */
const arg = (name, def) => (process.argv.includes(name) ? process.argv[process.argv.indexOf(name) + 1] : def);
const players = Number(arg('--players', 20000));
const serverScript = path.resolve(arg('--server', path.join(__dirname, '..', 'server.js')));
const samples = Number(arg('--samples', 30));
const budgetMs = 60000;
const postgres = arg('--postgres', null);
/**
 * Handed to both the seeding tool and the server, so that they work on the same database; empty
 * when the run is on SQLite.
 */
const shared = postgres ? ['--postgres', postgres, '--redis', arg('--redis', null)] : [];
const seedTool = path.join(__dirname, '..', 'tools', 'seed.js');

/**
 * Resolves once the server prints its listening line, which is where the port picked by the system
 * (port 0) is learned. An exit before that rejects; a later one, such as the kill at the end,
 * changes nothing, as the promise is already settled.
 */
function startServer(storeArgs) {
  return new Promise((resolve, reject) => {
    const child = spawn('node', [serverScript, '--port', '0', ...storeArgs, '--rate', '100000', '--burst', '100000'], { stdio: ['ignore', 'pipe', 'inherit'] });
    let out = '';
    child.stdout.on('data', d => {
      // Output is gathered because the line may arrive split over several chunks.
      out += d;
      const m = /listening on [^\n]*:(\d+)/.exec(out);
      if (m) resolve({ child, port: Number(m[1]) });
    });
    child.on('exit', code => reject(new Error(`the server exited (${code})`)));
  });
}

const once = (socket, event) => new Promise(r => socket.once(event, r));

/**
 * Sends one request at a time, so a time never includes waiting behind another request of this
 * client. The budget is checked between runs only: a request under way is waited for however long
 * it takes.
 */
async function time(socket, event, reply, msg, runs) {
  const times = [];
  const until = Date.now() + budgetMs;
  for (let i = 0; i < runs && Date.now() < until; i++) {
    const t = process.hrtime.bigint();
    // Listening starts before the request goes out, so the reply cannot be missed.
    const answer = once(socket, reply);
    socket.emit(event, typeof msg === 'function' ? msg(i) : msg);
    await answer;
    times.push(Number(process.hrtime.bigint() - t) / 1e6);
  }
  times.sort((a, b) => a - b);
  // With 30 runs the median is the element at index 15, the upper of the two middle ones.
  return { runs: times.length, median: times[Math.floor(times.length / 2)], max: times[times.length - 1] };
}

async function main() {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'bench-ranks-'));
  const kept = arg('--keep-data', null);
  const data = kept ?? path.join(dir, 'session.db');
  if (postgres) {
    const { Client } = require('pg');
    const db = new Client({ connectionString: postgres });
    await db.connect();
    // A query that fails, as when the table does not exist yet, counts as no players.
    const have = await db.query("SELECT count(*)::int AS n FROM properties WHERE key = 'score'").then(r => r.rows[0].n, () => 0);
    await db.end();
    // Only the shortfall is seeded: with 15000 present and 20000 wanted, 5000 are added.
    if (have < players) execFileSync('node', [seedTool, ...shared, '--players', String(players - have)], { stdio: 'inherit' });
  } else if (!fs.existsSync(data)) execFileSync('node', [seedTool, '--data', data, '--players', String(players)], { stdio: 'inherit' });
  const startedAt = Date.now();
  const { child, port } = await startServer(postgres ? shared : ['--data', data]);
  const startMs = Date.now() - startedAt;
  const socket = io(`http://127.0.0.1:${port}`, { transports: ['websocket'], reconnection: false });
  try {
    await once(socket, 'connect');
    socket.emit('init_session', { accessToken: null, platform: 4, version: 1, timeZone: 'UTC', advertId: null, remoteConfigId: 0, launchCount: 1, packageName: 'bench', appId: 1, properties: [] });
    await once(socket, 'init_session');
    // This reply is waited for here because fetch_rank is answered by the same event, and a late
    // one would be timed as its first answer.
    const ranked = once(socket, 'update_rank');
    socket.emit('update_property', { keyValues: { score: '500000' }, properties: null });
    await ranked;
    const top = once(socket, 'leader_board');
    socket.emit('leader_board', { leaderBoardId: 1, from: 1000, to: 1100, properties: [] });
    const others = (await top).userInfos.map(u => u.id);
    const results = {
      range_board: await time(socket, 'range_board', 'range_board', i => ({ leaderBoardId: 1, startScore: 600000 - i * 1000, startScoreInclusive: true, endScore: 400000, endScoreInclusive: false, offset: 0, count: 100, properties: ['name'] }), samples),
      my_rank: await time(socket, 'my_rank', 'my_rank', { leaderBoardId: 1, above: 10, below: 10, properties: ['name'] }, samples),
      fetch_rank: await time(socket, 'fetch_rank', 'update_rank', i => ({ leaderBoardId: 1, userId: others[i % others.length] }), samples),
    };
    console.log(JSON.stringify({ players, store: postgres ? 'postgres+redis' : 'sqlite', server: path.relative(process.cwd(), serverScript), startMs, results }));
  } finally {
    socket.close();
    child.kill();
    // A file named by --keep-data is not created in this directory, so it stays for the next run.
    fs.rmSync(dir, { recursive: true, force: true });
  }
}

main().catch(e => { console.error(e); process.exit(1); });
