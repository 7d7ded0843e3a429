'use strict';
// Boards shared by every server process: one sorted set per board property in Redis, scored by the
// negated value so that Redis's own order (score, then member) is best first with ties by user id.
// Each read is one script, so a rank and the rows around it come from one moment of the board.
// Costs are Redis's: a rank O(log n), rows at a rank or between two values O(log n + rows).

const SCRIPTS = {
  boardRank: {
    numberOfKeys: 1,
    lua: `local r = redis.call('ZRANK', KEYS[1], ARGV[1])
      return { r and (r + 1) or 0, redis.call('ZCARD', KEYS[1]) }`,
  },
  boardSlice: {
    numberOfKeys: 1,
    lua: `local from, count = tonumber(ARGV[1]), tonumber(ARGV[2])
      if count <= 0 then return { from } end
      local ids = redis.call('ZRANGE', KEYS[1], from, from + count - 1)
      table.insert(ids, 1, from)
      return ids`,
  },
  boardNearby: {
    numberOfKeys: 1,
    lua: `local r = redis.call('ZRANK', KEYS[1], ARGV[1])
      if not r then return { 0 } end
      local from = math.max(0, r - tonumber(ARGV[2]))
      local ids = redis.call('ZRANGE', KEYS[1], from, r + tonumber(ARGV[3]))
      table.insert(ids, 1, from)
      return ids`,
  },
  boardRange: {
    numberOfKeys: 1,
    // ARGV: the bound before the range and the bound after it, as score limits; offset; count.
    lua: `local first = redis.call('ZCOUNT', KEYS[1], '-inf', ARGV[1])
      local stop = redis.call('ZCOUNT', KEYS[1], '-inf', ARGV[2])
      local from = first + tonumber(ARGV[3])
      local last = math.min(stop, from + tonumber(ARGV[4])) - 1
      if last < from then return { from } end
      local ids = redis.call('ZRANGE', KEYS[1], from, last)
      table.insert(ids, 1, from)
      return ids`,
  },
};

const LOAD_CHUNK = 5000;

/** Rows answered by a script as [first index, ids...]. */
function rows(reply) {
  const from = Number(reply[0]);
  return reply.slice(1).map((userId, i) => ({ userId, rank: from + i + 1 }));
}

/** A score limit for the negated value `num`; exclusive limits carry Redis's "(" prefix. */
const limit = (num, exclusive) => (exclusive ? '(' : '') + String(-num);

class RedisRanking {
  constructor(redis, prefix = 'gearfall:board:') {
    this.redis = redis;
    this.prefix = prefix;
    for (const [name, script] of Object.entries(SCRIPTS)) redis.defineCommand(name, script);
  }

  key(property) { return this.prefix + property; }

  /**
   * Fills the board from the store once, for the first process to find it missing (Redis started empty);
   * the others wait for it. `entries` is an async iterable of { userId, num }. True when this process filled it.
   */
  async load(property, entries, { waitMs = 120000 } = {}) {
    const ready = this.key(property) + ':ready';
    if (await this.redis.exists(ready)) return false;
    if (await this.redis.set(ready + ':loading', '1', 'EX', Math.ceil(waitMs / 1000), 'NX')) {
      await this.add(property, entries);
      await this.redis.set(ready, '1');
      return true;
    }
    const deadline = Date.now() + waitMs;
    while (!(await this.redis.exists(ready))) {
      if (Date.now() > deadline) throw new Error(`the board ${property} was not loaded within ${waitMs} ms`);
      await new Promise(r => setTimeout(r, 100));
    }
    return false;
  }

  /** Adds { userId, num } entries (an iterable, or async iterable) in chunks. */
  async add(property, entries) {
    let batch = [];
    const send = () => {
      const chunk = batch;
      batch = [];
      return chunk.length ? this.redis.zadd(this.key(property), ...chunk) : null;
    };
    for await (const { userId, num } of entries) {
      batch.push(-num, userId);
      if (batch.length >= 2 * LOAD_CHUNK) await send();
    }
    await send();
  }

  async set(property, userId, num) {
    if (num === null) await this.redis.zrem(this.key(property), userId);
    else await this.redis.zadd(this.key(property), -num, userId);
  }

  async rank(property, userId) {
    const [rank, total] = await this.redis.boardRank(this.key(property), userId);
    return { rank: Number(rank), total: Number(total) };
  }

  async slice(property, from, count) { return rows(await this.redis.boardSlice(this.key(property), from, count)); }

  async nearby(property, userId, above, below) {
    return rows(await this.redis.boardNearby(this.key(property), userId, above, below));
  }

  async range(property, low, lowIn, high, highIn, offset, count) {
    return rows(await this.redis.boardRange(this.key(property), limit(high, highIn), limit(low, !lowIn), offset, count));
  }
}

module.exports = { RedisRanking };
