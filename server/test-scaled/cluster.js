'use strict';
// Server processes over the PostgreSQL and Redis that tests/session-services.sh started, and clients
// that move to the next server when theirs goes away, as the game's client does with several addresses.
const { spawn } = require('node:child_process');
const path = require('node:path');
const { io } = require('socket.io-client');

const SERVER = path.join(__dirname, '..', 'server.js');

function services() {
  const postgres = process.env.GEARFALL_TEST_POSTGRES;
  const redis = process.env.GEARFALL_TEST_REDIS;
  if (!postgres || !redis) throw new Error('run these tests through tests/session-services.sh: it starts PostgreSQL and Redis');
  return { postgres, redis };
}

/** One server process; its output lines are kept for the tests to read. `redis` names another Redis than the shared one. */
function startServer(extra = [], redis = services().redis) {
  const { postgres } = services();
  return new Promise((resolve, reject) => {
    const child = spawn('node', [SERVER, '--port', '0', '--rate', '1000', '--burst', '1000', ...extra], {
      stdio: ['ignore', 'pipe', 'pipe'],
      env: { ...process.env, GEARFALL_SESSION_POSTGRES: postgres, GEARFALL_SESSION_REDIS: redis },
    });
    const lines = [];
    let buffered = '';
    const take = chunk => {
      buffered += chunk;
      const parts = buffered.split('\n');
      buffered = parts.pop();
      for (const line of parts) {
        lines.push(line);
        const m = /^listening on .*:(\d+)$/.exec(line);
        if (m) resolve({ child, lines, port: Number(m[1]), url: `http://127.0.0.1:${m[1]}` });
      }
    };
    child.stdout.on('data', take);
    child.stderr.on('data', take);
    child.on('exit', code => reject(new Error(`a server exited (${code}) before listening:\n${lines.join('\n')}`)));
  });
}

const ended = child => child.exitCode !== null || child.signalCode !== null;
const exited = server => new Promise(r => (ended(server.child) ? r() : server.child.once('exit', r)));

async function stopServer(server, signal = 'SIGTERM') {
  if (ended(server.child)) return;
  server.child.kill(signal);
  await exited(server);
}

const INIT = { platform: 4, version: 1, timeZone: 'UTC', advertId: null, remoteConfigId: 0, launchCount: 1, packageName: 'com.gearfall.game', appId: 1 };

/**
 * A player: opens a session on the first address that answers, and on losing it opens one on the next,
 * with the token it was given. Keeps what the servers answered, for the checks afterwards.
 */
class Player {
  constructor(urls, first = 0) {
    this.urls = urls;
    this.at = first;
    this.token = null;
    this.userId = null;
    this.sessions = [];   // { url, userId } per answered "init_session"
    this.listeners = [];
    this.closed = false;
  }

  /** Resolves once a session is open (again). */
  open() {
    return new Promise((resolve, reject) => {
      const tryNext = tries => {
        if (this.closed) return reject(new Error('closed'));
        if (tries > this.urls.length * 4) return reject(new Error('no server answered'));
        const url = this.urls[this.at % this.urls.length];
        const socket = io(url, { transports: ['websocket'], reconnection: false, timeout: 2000 });
        const fail = () => { socket.removeAllListeners(); socket.close(); this.at++; setTimeout(() => tryNext(tries + 1), 50); };
        socket.once('connect_error', fail);
        socket.once('connect', () => {
          socket.off('connect_error', fail);
          socket.once('init_session', reply => {
            this.token = reply.accessToken;
            this.userId ??= reply.userInfo.id;
            this.sessions.push({ url, userId: reply.userInfo.id });
            this.socket = socket;
            for (const [event, fn] of this.listeners) socket.on(event, fn);
            socket.once('disconnect', () => {
              if (this.closed) return;
              this.socket = null;
              this.at++;
              this.reopened = this.open();
              this.reopened.catch(() => {});
            });
            resolve(this);
          });
          socket.emit('init_session', { accessToken: this.token, ...INIT, properties: [] });
        });
      };
      tryNext(0);
    });
  }

  on(event, fn) {
    this.listeners.push([event, fn]);
    this.socket?.on(event, fn);
  }

  /** Sends on the open connection; false when there is none just now. */
  emit(...args) {
    if (!this.socket?.connected) return false;
    this.socket.emit(...args);
    return true;
  }

  /** The next reply of a kind to a request sent now, or null within the time. */
  ask(event, msg, reply = event, ms = 3000) {
    return new Promise(resolve => {
      const socket = this.socket;
      if (!socket) return resolve(null);
      const timer = setTimeout(() => { socket.off(reply, done); resolve(null); }, ms);
      const done = answer => { clearTimeout(timer); resolve(answer); };
      socket.once(reply, done);
      socket.emit(event, msg);
    });
  }

  close() {
    this.closed = true;
    this.socket?.close();
  }
}

module.exports = { services, startServer, stopServer, Player };
