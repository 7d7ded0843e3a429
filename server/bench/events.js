'use strict';
// Events stored a second, with every sent event checked as stored:
//   node server/bench/events.js [--processes 1] [--rate 150000] [--seconds 10] [--loaders 4] [--server OTHER/server.js]
//   ... with --postgres URL --redis URL (or their environment variables) for the shared set-up,
//   e.g. bash tests/session-services.sh sh -c 'node server/bench/events.js --postgres "$GEARFALL_TEST_POSTGRES" --redis "$GEARFALL_TEST_REDIS" --processes 3'
// Starts the server processes on 127.0.0.1, loads them from --loaders processes for --seconds (bounded),
// and reports the rate at which rows reached the store until the last one did. BENCH_PROFILE=DIR writes
// each server's CPU profile there.
const { spawn, fork } = require('node:child_process');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');

const arg = (name, def) => (process.argv.includes(name) ? process.argv[process.argv.indexOf(name) + 1] : def);
const processes = Number(arg('--processes', 1));
const rate = Number(arg('--rate', 150000));
const seconds = Math.min(60, Number(arg('--seconds', 10)));
const loaders = Number(arg('--loaders', 4));
const clientsPerLoader = 100;
const postgres = arg('--postgres', process.env.GEARFALL_SESSION_POSTGRES);
const redis = arg('--redis', process.env.GEARFALL_SESSION_REDIS);
const serverScript = path.resolve(arg('--server', path.join(__dirname, '..', 'server.js')));

function startServer(args) {
  return new Promise((resolve, reject) => {
    const child = spawn('node', [...(process.env.BENCH_PROFILE ? ['--cpu-prof', '--cpu-prof-dir', process.env.BENCH_PROFILE] : []), serverScript, '--port', '0', '--rate', '100000', '--burst', '100000', ...args], { stdio: ['ignore', 'pipe', 'inherit'] });
    let out = '';
    child.stdout.on('data', d => {
      // What the server says beyond its connections is shown: refusals would be lost events.
      for (const line of String(d).split('\n')) if (line && !/^(connected|disconnected|listening) /.test(line)) console.error('server: ' + line.slice(0, 200));
      out += d;
      const m = /listening on [^\n]*:(\d+)/.exec(out);
      if (m) resolve({ child, url: `http://127.0.0.1:${m[1]}` });
    });
    child.on('exit', code => reject(new Error(`a server exited (${code})`)));
  });
}

async function counter(dir) {
  if (postgres) {
    const { Client } = require('pg');
    const db = new Client({ connectionString: postgres });
    await db.connect();
    // The newest row's id while the rows come in (a count would scan the table), the count at the end.
    const count = async () => Number((await db.query('SELECT coalesce(max(id), 0) AS n FROM events')).rows[0].n);
    const exact = async () => Number((await db.query("SELECT count(*) AS n FROM events WHERE name = 'bench'")).rows[0].n);
    return { count, exact, close: () => db.end() };
  }
  const Database = require('better-sqlite3');
  const db = new Database(path.join(dir, 'session.db'), { readonly: true });
  const count = () => db.prepare("SELECT count(*) AS n FROM events WHERE name = 'bench'").get().n;
  return { count, exact: count, close: () => db.close() };
}

async function main() {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'bench-events-'));
  const args = postgres ? ['--postgres', postgres, '--redis', redis] : ['--data', path.join(dir, 'session.db')];
  const servers = [];
  try {
    for (let i = 0; i < processes; i++) servers.push(await startServer(args));
    const db = await counter(dir);
    const before = await db.count();
    const beforeExact = await db.exact();
    const urls = servers.map(s => s.url).join(',');
    const perClient = rate / (loaders * clientsPerLoader);
    const loads = Array.from({ length: loaders }, () => fork(path.join(__dirname, 'load-client.js'), [urls, clientsPerLoader, perClient, seconds]));
    await Promise.all(loads.map(l => new Promise(r => l.once('message', r))));
    const start = Date.now();
    for (const l of loads) l.send('go');
    const sent = (await Promise.all(loads.map(l => new Promise(r => l.once('message', m => r(m.sent)))))).reduce((a, b) => a + b, 0);
    // Wait (bounded) until every sent event is a row.
    let stored = 0;
    let lastChange = Date.now();
    let at = Date.now();
    while (Date.now() - lastChange < 5000) {
      const n = (await db.count()) - before;
      if (n !== stored) { stored = n; lastChange = at = Date.now(); }
      if (stored >= sent) break;
      await new Promise(r => setTimeout(r, 100));
    }
    stored = (await db.exact()) - beforeExact;
    await db.close();
    const secondsTaken = (at - start) / 1000;
    console.log(JSON.stringify({ store: postgres ? 'postgres' : 'sqlite', processes, offered: rate, seconds, sent, stored, storedPerSecond: Math.round(stored / secondsTaken), secondsUntilLast: secondsTaken }));
  } finally {
    for (const s of servers) s.child.kill();
    fs.rmSync(dir, { recursive: true, force: true });
  }
}

main().catch(e => { console.error(e); process.exit(1); });
