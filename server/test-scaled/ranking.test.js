'use strict';
// The boards in Redis answer every read as the boards held in one process do, on the same updates.
const test = require('node:test');
const assert = require('node:assert');
const { Redis } = require('ioredis');
const { services } = require('./cluster');
const { RedisRanking } = require('../ranking/redis');
const { MemoryRanking } = require('../ranking/memory');

test('Redis boards and in-process boards agree on ranks, rows at a rank, neighbours and score ranges', async () => {
  const redis = new Redis(services().redis);
  // The process id in the prefix keeps this run's keys apart from others in the shared Redis.
  const shared = new RedisRanking(redis, `test:${process.pid}:`);
  const local = new MemoryRanking();
  try {
    let seed = 11;
    // A fixed seed gives the same updates on every run, so a failure can be repeated. The first
    // step is 11 * 48271 = 530981, and random(300) makes 281 of it. Products stay far below 2^53,
    // so they are exact.
    const random = n => (seed = (seed * 48271) % 2147483647) % n;
    const ids = [];
    for (let i = 0; i < 3000; i++) {
      const id = 'u' + random(300);
      // Scores run from -10 to 29.5 in steps of 0.5: only 80 values for up to 300 ids, which
      // forces ties. About one update in twelve is null.
      const num = random(12) === 0 ? null : (random(80) - 20) / 2;
      ids.push(id);
      local.set('score', id, num);
      await shared.set('score', id, num);
    }
    const both = async read => assert.deepStrictEqual(await read(shared), await read(local));
    for (const id of ids.slice(0, 60)) await both(r => r.rank('score', id));
    await both(r => r.rank('score', 'nobody'));
    // Includes a start past the end and a count of zero.
    for (const [from, count] of [[0, 10], [37, 25], [280, 50], [5000, 10], [3, 0]]) await both(r => r.slice('score', from, count));
    for (const id of ids.slice(0, 20)) await both(r => r.nearby('score', id, 3, 4));
    await both(r => r.nearby('score', 'nobody', 3, 4));
    // The bounds cover open and closed ends, a single value, an empty interval, a reversed one and
    // a large offset.
    for (const [low, lowIn, high, highIn, offset, count] of [
      [0, true, 10, false, 0, 40], [0, false, 10, true, 3, 40], [-10, true, 20, true, 0, 100],
      [2.5, true, 2.5, true, 0, 10], [2.5, false, 2.5, true, 0, 10], [15, true, 5, true, 0, 10], [-1e9, true, 1e9, true, 250, 100],
    ]) await both(r => r.range('score', low, lowIn, high, highIn, offset, count));
  } finally {
    // Redis outlives the test, so the board is removed even after a failure.
    await redis.del(shared.key('score'));
    redis.disconnect();
  }
});
