'use strict';
// Profiles, properties, game sessions and events in one SQLite file. Leaderboards rank a numeric profile
// property through an index on (key, num), so a board query reads only the rows it returns.
const crypto = require('node:crypto');
const Database = require('better-sqlite3');

/**
 * Run at every start, so each statement must do no harm to existing tables. The num column holds
 * the value as a number, or NULL when it is not numeric, and such rows stay out of the rank index.
 * The index order, num falling and then userId, matches the ORDER BY of the board queries.
 */
const SCHEMA = `
CREATE TABLE IF NOT EXISTS profiles (
  id TEXT PRIMARY KEY,
  accessToken TEXT NOT NULL UNIQUE,
  launchCount INTEGER NOT NULL DEFAULT 0,
  platform INTEGER, version INTEGER, appId INTEGER, remoteConfigId INTEGER,
  timeZone TEXT, packageName TEXT, advertId TEXT, country TEXT,
  createdAt INTEGER NOT NULL, seenAt INTEGER NOT NULL
);
CREATE TABLE IF NOT EXISTS properties (
  userId TEXT NOT NULL REFERENCES profiles(id),
  key TEXT NOT NULL,
  value TEXT NOT NULL,
  num REAL,
  PRIMARY KEY (userId, key)
);
CREATE INDEX IF NOT EXISTS properties_rank ON properties (key, num DESC, userId) WHERE num IS NOT NULL;
CREATE TABLE IF NOT EXISTS leaderboards (id INTEGER PRIMARY KEY, property TEXT NOT NULL);
CREATE TABLE IF NOT EXISTS game_sessions (
  id TEXT PRIMARY KEY,
  userId TEXT NOT NULL REFERENCES profiles(id),
  sessionTime REAL NOT NULL, launchCount INTEGER, actions TEXT NOT NULL,
  startedAt INTEGER NOT NULL, updatedAt INTEGER NOT NULL
);
CREATE TABLE IF NOT EXISTS events (
  id INTEGER PRIMARY KEY,
  userId TEXT REFERENCES profiles(id),
  name TEXT NOT NULL, params TEXT NOT NULL, at INTEGER NOT NULL
);
`;

/**
 * Accepts plain decimal text: "12", "-3.5" and "1e3" give numbers. Number alone would also take
 * "0x10" as 16, which the pattern refuses. "1e999" fits the pattern but overflows to Infinity, so
 * it gives null and the property is not ranked.
 */
function numeric(text) {
  if (!/^\s*-?(\d+\.?\d*|\.\d+)(e[+-]?\d+)?\s*$/i.test(text)) return null;
  const n = Number(text);
  return Number.isFinite(n) ? n : null;
}

class Store {
  constructor(file, boards) {
    this.db = new Database(file);
    // WAL with normal syncing: a killed server keeps every committed write.
    this.db.pragma('journal_mode = WAL');
    this.db.pragma('synchronous = NORMAL');
    // Makes SQLite enforce the REFERENCES clauses, so a property, game session or event for an
    // unknown profile fails.
    this.db.pragma('foreign_keys = ON');
    // Has to run before the statements below, as preparing one against a missing table throws.
    this.db.exec(SCHEMA);
    // A known board id gets the new property. Boards from an earlier start that are no longer
    // listed stay in the table.
    const setBoard = this.db.prepare('INSERT INTO leaderboards (id, property) VALUES (?, ?) ON CONFLICT(id) DO UPDATE SET property = excluded.property');
    for (const [id, property] of boards) setBoard.run(id, property);
    // Statements are compiled once and reused. The tie rule in "ahead" (equal num, smaller userId
    // first) must match the ordering in "top" and "range", or the ranks would disagree with the
    // rows.
    this.q = {
      byToken: this.db.prepare('SELECT * FROM profiles WHERE accessToken = ?'),
      byId: this.db.prepare('SELECT * FROM profiles WHERE id = ?'),
      insertProfile: this.db.prepare(`INSERT INTO profiles (id, accessToken, launchCount, platform, version, appId, remoteConfigId, timeZone, packageName, advertId, createdAt, seenAt)
        VALUES (@id, @accessToken, @launchCount, @platform, @version, @appId, @remoteConfigId, @timeZone, @packageName, @advertId, @now, @now)`),
      touchProfile: this.db.prepare(`UPDATE profiles SET launchCount = @launchCount, platform = @platform, version = @version, appId = @appId,
        remoteConfigId = @remoteConfigId, timeZone = @timeZone, packageName = @packageName, advertId = @advertId, seenAt = @now WHERE id = @id`),
      props: this.db.prepare('SELECT key, value FROM properties WHERE userId = ?'),
      setProp: this.db.prepare(`INSERT INTO properties (userId, key, value, num) VALUES (?, ?, ?, ?)
        ON CONFLICT(userId, key) DO UPDATE SET value = excluded.value, num = excluded.num`),
      propCount: this.db.prepare('SELECT count(*) AS n FROM properties WHERE userId = ?'),
      board: this.db.prepare('SELECT property FROM leaderboards WHERE id = ?'),
      boardsOf: this.db.prepare('SELECT id, property FROM leaderboards'),
      top: this.db.prepare('SELECT userId, num FROM properties WHERE key = ? AND num IS NOT NULL ORDER BY num DESC, userId LIMIT ? OFFSET ?'),
      mine: this.db.prepare('SELECT num FROM properties WHERE userId = ? AND key = ? AND num IS NOT NULL'),
      ahead: this.db.prepare('SELECT count(*) AS n FROM properties WHERE key = @key AND num IS NOT NULL AND (num > @num OR (num = @num AND userId < @userId))'),
      total: this.db.prepare('SELECT count(*) AS n FROM properties WHERE key = ? AND num IS NOT NULL'),
      range: this.db.prepare(`SELECT userId, num FROM properties WHERE key = @key AND num IS NOT NULL
        AND (num > @low OR (@lowIn AND num = @low)) AND (num < @high OR (@highIn AND num = @high))
        ORDER BY num DESC, userId LIMIT @count OFFSET @offset`),
      insertSession: this.db.prepare('INSERT INTO game_sessions (id, userId, sessionTime, launchCount, actions, startedAt, updatedAt) VALUES (?, ?, ?, ?, ?, ?, ?)'),
      session: this.db.prepare('SELECT id FROM game_sessions WHERE id = ? AND userId = ?'),
      updateSession: this.db.prepare('UPDATE game_sessions SET sessionTime = ?, launchCount = ?, actions = ?, updatedAt = ? WHERE id = ?'),
      insertEvent: this.db.prepare('INSERT INTO events (userId, name, params, at) VALUES (?, ?, ?, ?)'),
    };
  }

  /** The profile of a known token, updated from the message; a new profile with a fresh token otherwise. */
  openSession(msg) {
    const now = Date.now();
    // An unknown token is not adopted: the caller gets a new profile with its own token and has to
    // keep that one.
    const known = msg.accessToken ? this.q.byToken.get(msg.accessToken) : undefined;
    const fields = {
      launchCount: msg.launchCount, platform: msg.platform, version: msg.version, appId: msg.appId,
      remoteConfigId: msg.remoteConfigId, timeZone: msg.timeZone, packageName: msg.packageName, advertId: msg.advertId, now,
    };
    if (known) {
      // Overwrites the listed columns with what the message held, nulls included; the token and
      // createdAt stay.
      this.q.touchProfile.run({ ...fields, id: known.id });
      // Reads the row back so that the caller also gets columns the message lacks, such as the
      // token and country.
      return this.q.byId.get(known.id);
    }
    // 24 random bytes make a 32 character token, well within the 128 that the init_session reader
    // accepts.
    const profile = { ...fields, id: crypto.randomUUID(), accessToken: crypto.randomBytes(24).toString('base64url') };
    this.q.insertProfile.run(profile);
    return this.q.byId.get(profile.id);
  }

  profile(userId) { return this.q.byId.get(userId); }

  /**
   * Gives null for an unknown profile. Requested keys that the profile lacks are left out of the
   * result. The rank is passed in by the caller and not looked up; 0 means that none was given.
   */
  userInfo(userId, keys, rank = 0) {
    const profile = this.q.byId.get(userId);
    if (!profile) return null;
    const wanted = new Set(keys || []);
    const properties = {};
    for (const { key, value } of this.q.props.all(userId)) if (wanted.has(key)) properties[key] = value;
    return { id: profile.id, rank, country: profile.country, properties };
  }

  /** Stores the pairs; answers the boards whose property changed. Refuses to grow a profile past maxKeys. */
  updateProperties(userId, keyValues, maxKeys) {
    // Holds each key that was sent, whether or not its value differs from the stored one.
    const changed = new Set(Object.keys(keyValues));
    // The limit is checked after writing, since only then is it clear which keys were new and
    // which replaced old ones. The throw rolls back the whole transaction: with a limit of 200, a
    // profile of 199 that gets two new keys reaches 201 and keeps none of the changes.
    const write = this.db.transaction(() => {
      for (const [key, value] of Object.entries(keyValues)) this.q.setProp.run(userId, key, value, numeric(value));
      if (this.q.propCount.get(userId).n > maxKeys) throw new RangeError(`a profile holds at most ${maxKeys} properties`);
    });
    write();
    // Several boards may rank the same property, so one key can give more than one id.
    return this.q.boardsOf.all().filter(b => changed.has(b.property)).map(b => b.id);
  }

  boardProperty(boardId) { return this.q.board.get(boardId)?.property ?? null; }

  /** Rows [from, to) of a board, best first, ranks from 1. */
  top(boardId, from, count, keys) {
    const property = this.boardProperty(boardId);
    if (!property || count <= 0) return [];
    // Ranks follow from the position: with from at 10, the first row gets rank 11.
    return this.q.top.all(property, count, from).map((row, i) => this.userInfo(row.userId, keys, from + i + 1));
  }

  /** The player's rank (1-based) and the board's size; rank 0 when the player has no value there. */
  rank(boardId, userId) {
    const property = this.boardProperty(boardId);
    const total = property ? this.q.total.get(property).n : 0;
    const mine = property ? this.q.mine.get(userId, property) : undefined;
    // A value that is not numeric counts as no value. The board's size is still reported, or 0 for
    // an unknown board.
    if (!mine) return { rank: 0, total };
    // Counts the players ahead and adds one. With scores 90, 80 and 80, the two tied players get
    // ranks 2 and 3 by userId, so no two players share a rank.
    return { rank: this.q.ahead.get({ key: property, num: mine.num, userId }).n + 1, total };
  }

  /**
   * The window includes the player. Rank 5 with 2 above and 3 below gives from 2 and a count of 6,
   * so ranks 3 to 8. At rank 1 the start stops at 0 and the count shrinks to 4, so the missing
   * rows above are not made up below. A player without a rank gets an empty list.
   */
  nearby(boardId, userId, above, below, keys) {
    const { rank } = this.rank(boardId, userId);
    if (rank === 0) return [];
    const from = Math.max(0, rank - 1 - above);
    return this.top(boardId, from, rank - from + below, keys);
  }

  /**
   * Expects low to be at most high, as the server arranges; a reversed pair matches nothing.
   */
  range(boardId, low, lowIn, high, highIn, offset, count, keys) {
    const property = this.boardProperty(boardId);
    if (!property || count <= 0) return [];
    // The flags become 1 or 0 because better-sqlite3 cannot bind booleans. Each row then gets its
    // rank on the whole board, not its place in the range, at the cost of extra queries per row.
    return this.q.range.all({ key: property, low, lowIn: lowIn ? 1 : 0, high, highIn: highIn ? 1 : 0, count, offset })
      .map(row => this.userInfo(row.userId, keys, this.rank(boardId, row.userId).rank));
  }

  /** Updates the player's game session when the id is theirs; starts a new one otherwise. Answers the id. */
  gameSession(userId, msg) {
    const now = Date.now();
    const actions = JSON.stringify(msg.actions || []);
    // The lookup needs both id and user, so another player's session id is treated like an unknown
    // one and a new session starts. An update replaces time, launch count and actions instead of
    // adding to them, so each report must carry full values; startedAt stays.
    if (msg.sessionId && this.q.session.get(msg.sessionId, userId)) {
      this.q.updateSession.run(msg.sessionTime, msg.launchCount, actions, now, msg.sessionId);
      return msg.sessionId;
    }
    const id = crypto.randomUUID();
    this.q.insertSession.run(id, userId, msg.sessionTime, msg.launchCount, actions, now, now);
    return id;
  }

  logEvent(userId, params) {
    // The name gets its own column but also remains in the stored JSON.
    this.q.insertEvent.run(userId, params.event, JSON.stringify(params), Date.now());
  }

  /**
   * The prepared statements fail once the database is closed, so this must be the last call on the
   * store.
   */
  close() { this.db.close(); }
}

module.exports = { Store, numeric };
