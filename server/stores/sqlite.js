'use strict';
// Profiles, properties, game sessions and events in one SQLite file: the embedded set-up of one process.
const crypto = require('node:crypto');
const Database = require('better-sqlite3');
const { numeric, tokenHash, newToken, sessionFields } = require('./values');

const SCHEMA = `
CREATE TABLE IF NOT EXISTS profiles (
  id TEXT PRIMARY KEY,
  tokenHash TEXT NOT NULL UNIQUE,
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

/** Files written before tokens were hashed keep them in clear under "accessToken": hash them in place. */
function hashStoredTokens(db) {
  const columns = db.prepare('PRAGMA table_info(profiles)').all().map(c => c.name);
  if (!columns.includes('accessToken')) return;
  db.function('token_hash', { deterministic: true }, tokenHash);
  db.transaction(() => {
    db.exec('ALTER TABLE profiles RENAME COLUMN accessToken TO tokenHash');
    db.exec('UPDATE profiles SET tokenHash = token_hash(tokenHash)');
  })();
}

class SqliteStore {
  constructor(file) {
    this.db = new Database(file);
    // WAL with normal syncing: a killed server keeps every committed write.
    this.db.pragma('journal_mode = WAL');
    this.db.pragma('synchronous = NORMAL');
    this.db.pragma('foreign_keys = ON');
    hashStoredTokens(this.db);
    this.db.exec(SCHEMA);
    this.q = {
      byToken: this.db.prepare('SELECT id FROM profiles WHERE tokenHash = ?'),
      byId: this.db.prepare('SELECT id, country FROM profiles WHERE id = ?'),
      insertProfile: this.db.prepare(`INSERT INTO profiles (id, tokenHash, launchCount, platform, version, appId, remoteConfigId, timeZone, packageName, advertId, createdAt, seenAt)
        VALUES (@id, @tokenHash, @launchCount, @platform, @version, @appId, @remoteConfigId, @timeZone, @packageName, @advertId, @now, @now)`),
      touchProfile: this.db.prepare(`UPDATE profiles SET launchCount = @launchCount, platform = @platform, version = @version, appId = @appId,
        remoteConfigId = @remoteConfigId, timeZone = @timeZone, packageName = @packageName, advertId = @advertId, seenAt = @now WHERE id = @id`),
      props: this.db.prepare('SELECT key, value FROM properties WHERE userId = ?'),
      setProp: this.db.prepare(`INSERT INTO properties (userId, key, value, num) VALUES (?, ?, ?, ?)
        ON CONFLICT(userId, key) DO UPDATE SET value = excluded.value, num = excluded.num`),
      propCount: this.db.prepare('SELECT count(*) AS n FROM properties WHERE userId = ?'),
      boardEntries: this.db.prepare('SELECT userId, num FROM properties WHERE key = ? AND num IS NOT NULL'),
      insertSession: this.db.prepare('INSERT INTO game_sessions (id, userId, sessionTime, launchCount, actions, startedAt, updatedAt) VALUES (?, ?, ?, ?, ?, ?, ?)'),
      updateSession: this.db.prepare('UPDATE game_sessions SET sessionTime = ?, launchCount = ?, actions = ?, updatedAt = ? WHERE id = ? AND userId = ?'),
      insertEvent: this.db.prepare('INSERT INTO events (userId, name, params, at) VALUES (?, ?, ?, ?)'),
    };
    this.insertEvents = this.db.transaction(rows => { for (const row of rows) this.q.insertEvent.run(row); });
  }

  /**
   * The profile of a known token, updated from the message; a new profile with a fresh token otherwise,
   * or null when `mayCreate` is false. Answers { id, country, accessToken, created }.
   */
  openSession(msg, mayCreate) {
    const now = Date.now();
    const fields = { ...sessionFields(msg), now };
    const known = msg.accessToken ? this.q.byToken.get(tokenHash(msg.accessToken)) : undefined;
    if (known) {
      this.q.touchProfile.run({ ...fields, id: known.id });
      return { ...this.q.byId.get(known.id), accessToken: msg.accessToken, created: false };
    }
    if (!mayCreate) return null;
    const accessToken = newToken();
    const id = crypto.randomUUID();
    this.q.insertProfile.run({ ...fields, id, tokenHash: tokenHash(accessToken) });
    return { ...this.q.byId.get(id), accessToken, created: true };
  }

  /** Id, country and the asked-for properties of each known profile, by id. */
  userInfos(ids, keys) {
    const wanted = new Set(keys);
    const out = new Map();
    for (const id of ids) {
      const profile = this.q.byId.get(id);
      if (!profile) continue;
      const properties = {};
      if (wanted.size) for (const { key, value } of this.q.props.all(id)) if (wanted.has(key)) properties[key] = value;
      out.set(id, { id, country: profile.country, properties });
    }
    return out;
  }

  /** Stores the pairs; refuses (RangeError, nothing stored) to grow a profile past maxKeys. */
  updateProperties(userId, keyValues, maxKeys) {
    this.db.transaction(() => {
      for (const [key, value] of Object.entries(keyValues)) this.q.setProp.run(userId, key, value, numeric(value));
      if (this.q.propCount.get(userId).n > maxKeys) throw new RangeError(`a profile holds at most ${maxKeys} properties`);
    })();
  }

  /** Every ranked value of a property, as { userId, num }. */
  boardEntries(property) { return this.q.boardEntries.iterate(property); }

  /** Updates the player's game session when the id is theirs; starts a new one otherwise. Answers the id. */
  gameSession(userId, msg) {
    const now = Date.now();
    const actions = JSON.stringify(msg.actions);
    if (msg.sessionId && this.q.updateSession.run(msg.sessionTime, msg.launchCount, actions, now, msg.sessionId, userId).changes) return msg.sessionId;
    const id = crypto.randomUUID();
    this.q.insertSession.run(id, userId, msg.sessionTime, msg.launchCount, actions, now, now);
    return id;
  }

  /** New profiles of { id, tokenHash, properties } in one transaction (the seed tool's). */
  addProfiles(profiles) {
    const now = Date.now();
    this.db.transaction(() => {
      for (const p of profiles) {
        this.q.insertProfile.run({ ...sessionFields({}), id: p.id, tokenHash: p.tokenHash, launchCount: 1, now });
        for (const [key, value] of Object.entries(p.properties)) this.q.setProp.run(p.id, key, value, numeric(value));
      }
    })();
  }

  /** Rows of [userId, name, params as JSON, time], in one transaction. */
  writeEvents(rows) { this.insertEvents(rows); }

  close() { this.db.close(); }
}

module.exports = { SqliteStore };
