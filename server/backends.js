'use strict';
// Where the server keeps things: one SQLite file with the boards in this process, or PostgreSQL with
// the boards in Redis (and Socket.IO's Redis adapter between the processes) for several processes.

const { SqliteStore } = require('./stores/sqlite');
const { MemoryRanking } = require('./ranking/memory');

async function embedded(opts) {
  const store = new SqliteStore(opts.data);
  const ranking = new MemoryRanking();
  for (const property of new Set(opts.boards.values())) ranking.load(property, store.boardEntries(property));
  return { store, ranking, adapter: null, close: () => store.close() };
}

async function shared(opts, log) {
  const { PostgresStore } = require('./stores/postgres');
  const { RedisRanking } = require('./ranking/redis');
  const { createAdapter } = require('@socket.io/redis-adapter');
  const { Redis } = require('ioredis');
  const store = new PostgresStore(opts.postgres);
  const clients = [];
  const redis = (name) => {
    const client = new Redis(opts.redis, { lazyConnect: true, maxRetriesPerRequest: 3 });
    client.on('error', e => log(`redis (${name}): ${e.message}`));
    clients.push(client);
    return client;
  };
  const close = async () => {
    await store.close();
    for (const c of clients) c.disconnect();
  };
  try {
    await store.prepare();
    const boards = redis('boards');
    const publish = redis('publish');
    const subscribe = redis('subscribe');
    for (const c of clients) await c.connect();
    const ranking = new RedisRanking(boards);
    const loadBoards = async () => {
      const loaded = [];
      for (const property of new Set(opts.boards.values())) if (await ranking.load(property, store.boardEntries(property))) loaded.push(property);
      return loaded;
    };
    await loadBoards();
    // A Redis that comes back without its data (restarted with nothing saved) gets the boards again from the
    // database, as at start; until then its boards answer from what has come in since.
    boards.on('ready', () => loadBoards().then(
      loaded => { if (loaded.length) log(`redis (boards): reloaded ${loaded.join(', ')} from the database after a reconnection`); },
      e => log(`redis (boards): reloading the boards after a reconnection failed: ${e.message}`)));
    return { store, ranking, adapter: createAdapter(publish, subscribe), close };
  } catch (e) {
    await close().catch(() => {});
    throw e;
  }
}

/** The store, the boards and the Socket.IO adapter the options ask for. */
function openBackends(opts, log) {
  return opts.postgres ? shared(opts, log) : embedded(opts);
}

module.exports = { openBackends };
