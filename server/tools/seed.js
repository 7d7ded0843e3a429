'use strict';
// Fills a store with players for operators and load tests:
//   node server/tools/seed.js --data FILE --players N
//   node server/tools/seed.js --postgres URL --redis URL --players N
// Each player gets a profile (with a token no one holds), a "name", a "score" and a "level".
const crypto = require('node:crypto');
const { parseArgs } = require('../server');
const { tokenHash } = require('../stores/values');

const BATCH = 10000;

function player(i) {
  return {
    id: crypto.randomUUID(),
    tokenHash: tokenHash(crypto.randomBytes(24).toString('base64url')),
    properties: { name: 'player ' + i, score: String(Math.floor(Math.random() * 1e6)), level: String(1 + Math.floor(Math.random() * 30)) },
  };
}

async function seed(argv) {
  const players = Number(argv[argv.indexOf('--players') + 1]);
  if (!argv.includes('--players') || !Number.isInteger(players) || players < 0) throw new Error('--players needs a whole number');
  const rest = argv.filter((_, i) => i !== argv.indexOf('--players') && i !== argv.indexOf('--players') + 1);
  const opts = parseArgs(rest);
  const boards = [...new Set(opts.boards.map(([, p]) => p))];
  const { open } = opts.postgres ? await sharedStore(opts, boards) : embeddedStore(opts);
  const target = await open();
  const started = Date.now();
  for (let done = 0; done < players; done += BATCH) {
    const batch = Array.from({ length: Math.min(BATCH, players - done) }, (_, i) => player(done + i));
    await target.store.addProfiles(batch);
    await target.rank(batch, boards);
  }
  await target.close();
  console.log(`seeded ${players} players in ${((Date.now() - started) / 1000).toFixed(1)} s`);
}

function embeddedStore(opts) {
  const { SqliteStore } = require('../stores/sqlite');
  return {
    open: async () => {
      const store = new SqliteStore(opts.data);
      // The server reads its boards from the file when it starts.
      return { store, rank: () => {}, close: () => store.close() };
    },
  };
}

async function sharedStore(opts, boards) {
  const { PostgresStore } = require('../stores/postgres');
  const { RedisRanking } = require('../ranking/redis');
  const { Redis } = require('ioredis');
  return {
    open: async () => {
      const store = new PostgresStore(opts.postgres);
      await store.prepare();
      const redis = new Redis(opts.redis);
      const ranking = new RedisRanking(redis);
      // A board that was never loaded loads from the database when a server starts; one that was gets the rows here.
      const loaded = await Promise.all(boards.map(p => redis.exists(ranking.key(p) + ':ready')));
      const rank = async (batch, properties) => {
        for (const [i, property] of properties.entries()) {
          const ranked = batch.filter(p => Object.hasOwn(p.properties, property));
          if (loaded[i]) await ranking.add(property, ranked.map(p => ({ userId: p.id, num: Number(p.properties[property]) })));
        }
      };
      return { store, rank, close: async () => { await store.close(); redis.disconnect(); } };
    },
  };
}

if (require.main === module) seed(process.argv.slice(2)).catch(e => { console.error(e.message); process.exit(1); });
