'use strict';
// One load process for the events benchmark: CLIENTS sessions on URL (comma-separated: spread over them),
// each sending "log" events at RATE a second for SECONDS; prints how many it sent.
const { io } = require('socket.io-client');

const [urls, clients, rate, seconds] = [process.argv[2].split(','), Number(process.argv[3]), Number(process.argv[4]), Number(process.argv[5])];
const TICK_MS = 10;
const INIT = { accessToken: null, platform: 4, version: 1, timeZone: 'UTC', advertId: null, remoteConfigId: 0, launchCount: 1, packageName: 'bench', appId: 1, properties: [] };

async function main() {
  const sockets = await Promise.all(Array.from({ length: clients }, (_, i) => new Promise((resolve, reject) => {
    const socket = io(urls[i % urls.length], { transports: ['websocket'], reconnection: false });
    socket.once('connect_error', reject);
    socket.once('connect', () => { socket.once('init_session', () => resolve(socket)); socket.emit('init_session', INIT); });
  })));
  process.send?.('ready');
  await new Promise(r => process.once('message', r));
  let sent = 0;
  const perTick = rate * TICK_MS / 1000;
  const start = Date.now();
  let owed = 0;
  while (Date.now() - start < seconds * 1000) {
    owed += perTick;
    const n = Math.floor(owed);
    owed -= n;
    for (const s of sockets) for (let k = 0; k < n; k++) s.emit('log', { event: 'bench', level: String(sent % 30), n: String(sent++) });
    const next = start + Math.ceil((Date.now() - start + 1) / TICK_MS) * TICK_MS;
    await new Promise(r => setTimeout(r, Math.max(0, next - Date.now())));
  }
  // Let the sockets' buffers go out before closing.
  await new Promise(r => setTimeout(r, 500));
  for (const s of sockets) s.close();
  process.send?.({ sent });
}

main().catch(e => { console.error(e.message); process.exit(1); });
