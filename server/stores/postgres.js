'use strict';
// Profiles, properties, game sessions and events in PostgreSQL: the store that several server
// processes share. The same records as the SQLite file, each answer from a committed write.
const crypto = require('node:crypto');
const { Pool } = require('pg');
const { numeric, tokenHash, newToken, sessionFields } = require('./values');

const SCHEMA = `
CREATE TABLE IF NOT EXISTS profiles (
  id text PRIMARY KEY,
  token_hash text NOT NULL UNIQUE,
  launch_count integer NOT NULL DEFAULT 0,
  platform integer, version integer, app_id integer, remote_config_id integer,
  time_zone text, package_name text, advert_id text, country text,
  created_at bigint NOT NULL, seen_at bigint NOT NULL
);
CREATE TABLE IF NOT EXISTS properties (
  user_id text NOT NULL REFERENCES profiles(id),
  key text NOT NULL,
  value text NOT NULL,
  num double precision,
  PRIMARY KEY (user_id, key)
);
CREATE INDEX IF NOT EXISTS properties_rank ON properties (key, num DESC, user_id) WHERE num IS NOT NULL;
CREATE TABLE IF NOT EXISTS game_sessions (
  id text PRIMARY KEY,
  user_id text NOT NULL REFERENCES profiles(id),
  session_time double precision NOT NULL, launch_count integer, actions text NOT NULL,
  started_at bigint NOT NULL, updated_at bigint NOT NULL
);
-- No foreign key on events: batches written side by side would all lock the same profiles.
CREATE TABLE IF NOT EXISTS events (
  id bigserial PRIMARY KEY,
  user_id text NOT NULL,
  name text NOT NULL, params text NOT NULL, at bigint NOT NULL
);
`;

// Processes starting together take turns at the schema.
const SCHEMA_LOCK = 4310;

/**
 * The order here must match the key order of sessionFields in values.js, because fieldValues hands
 * over bare values and the statements in openSession pair them with these columns by position. A
 * field added or moved in one list has to change in the other, or values land in the wrong
 * columns.
 */
const FIELDS = ['launch_count', 'platform', 'version', 'app_id', 'remote_config_id', 'time_zone', 'package_name', 'advert_id'];
const fieldValues = msg => Object.values(sessionFields(msg));

class PostgresStore {
  constructor(url, { connections = 10 } = {}) {
    this.pool = new Pool({ connectionString: url, max: connections });
    // Event batches written side by side: each connection to the database writes one at a time.
    this.parallelWrites = Math.max(1, Math.floor(connections / 2));
    this.batchRows = 20000;
  }

  async prepare() {
    await this.transaction(async db => {
      // The lock belongs to the transaction, so commit or rollback releases it and no unlock is
      // needed. A second process waits here, then finds the tables present and IF NOT EXISTS skips
      // them.
      await db.query('SELECT pg_advisory_xact_lock($1)', [SCHEMA_LOCK]);
      // Sent without parameters, since PostgreSQL accepts several statements in one query only in
      // that form.
      await db.query(SCHEMA);
    });
  }

  /**
   * Commits what `work` did and passes its result on, or rolls back and rethrows. `work` must
   * query through the `db` it receives: this.pool.query may pick another connection, whose writes
   * would stand outside the transaction.
   */
  async transaction(work) {
    const db = await this.pool.connect();
    try {
      await db.query('BEGIN');
      const result = await work(db);
      await db.query('COMMIT');
      return result;
    } catch (e) {
      // A failing rollback, as on a broken connection, is swallowed so that the caller gets the
      // error that caused it.
      await db.query('ROLLBACK').catch(() => {});
      throw e;
    } finally {
      // Runs on success and failure alike; a connection not given back would be lost to the pool,
      // and after `max` of them every later query would wait.
      db.release();
    }
  }

  /**
   * Finds and updates a known profile in one statement, so no separate read is needed. A missing
   * or unknown token falls through to a new profile, or to null when `mayCreate` is false.
   */
  async openSession(msg, mayCreate) {
    const now = Date.now();
    if (msg.accessToken) {
      // The token hash takes $1, so field i takes $(i + 2): the eight fields fill $2 to $9 and
      // seen_at gets $10. The parameter array below follows the same order.
      const sets = FIELDS.map((f, i) => `${f} = $${i + 2}`).join(', ');
      const known = await this.pool.query(`UPDATE profiles SET ${sets}, seen_at = $${FIELDS.length + 2} WHERE token_hash = $1 RETURNING id, country`,
        [tokenHash(msg.accessToken), ...fieldValues(msg), now]);
      if (known.rowCount) return { ...known.rows[0], accessToken: msg.accessToken, created: false };
    }
    if (!mayCreate) return null;
    const accessToken = newToken();
    const id = crypto.randomUUID();
    // Twelve columns, numbered $1 to $12 in this order; `now` is passed twice, for created_at and
    // seen_at.
    const columns = ['id', 'token_hash', ...FIELDS, 'created_at', 'seen_at'];
    await this.pool.query(`INSERT INTO profiles (${columns.join(', ')}) VALUES (${columns.map((_, i) => '$' + (i + 1)).join(', ')})`,
      [id, tokenHash(accessToken), ...fieldValues(msg), now, now]);
    // The insert leaves country out, so it is null in the new row, as answered here.
    return { id, country: null, accessToken, created: true };
  }

  async userInfos(ids, keys) {
    const out = new Map();
    if (!ids.length) return out;
    // The key filter stands in the ON clause, so a profile with none of the asked-for properties
    // still yields one row, with a null key. In the WHERE clause it would drop that profile from
    // the answer. Unknown ids yield no row and are absent from the map.
    const { rows } = await this.pool.query(`SELECT p.id, p.country, pr.key, pr.value FROM profiles p
      LEFT JOIN properties pr ON pr.user_id = p.id AND pr.key = ANY($2::text[]) WHERE p.id = ANY($1::text[])`, [ids, keys]);
    for (const row of rows) {
      // A profile comes back once per matching property: three matches make three rows that fill
      // one entry.
      let info = out.get(row.id);
      if (!info) out.set(row.id, info = { id: row.id, country: row.country, properties: {} });
      if (row.key !== null) info.properties[row.key] = row.value;
    }
    return out;
  }

  async updateProperties(userId, keyValues, maxKeys) {
    const keys = Object.keys(keyValues);
    const values = Object.values(keyValues);
    await this.transaction(async db => {
      // The arrays run in parallel, so position i of each describes one property. Object keys are
      // unique, which matters because ON CONFLICT DO UPDATE fails when one statement hits the same
      // row twice. Text such as "12" gets num 12, while "abc" gets null and stays off the boards.
      await db.query(`INSERT INTO properties (user_id, key, value, num)
        SELECT $1, k, v, n FROM unnest($2::text[], $3::text[], $4::float8[]) AS t(k, v, n)
        ON CONFLICT (user_id, key) DO UPDATE SET value = excluded.value, num = excluded.num`, [userId, keys, values, values.map(numeric)]);
      // Counted after the upsert, within the same transaction, so replacing a value in a full
      // profile passes while a new key does not; the throw then rolls back every pair.
      const { rows } = await db.query('SELECT count(*)::int AS n FROM properties WHERE user_id = $1', [userId]);
      if (rows[0].n > maxKeys) throw new RangeError(`a profile holds at most ${maxKeys} properties`);
    });
  }

  /** Every ranked value of a property, as { userId, num }, read in pages. */
  async *boardEntries(property, page = 20000) {
    let after = '';
    for (;;) {
      // Each page continues after the last user id of the one before, so no page has to skip over
      // earlier rows. The pages are separate statements, not one snapshot: a value changed
      // meanwhile may show its old or new state.
      const { rows } = await this.pool.query(`SELECT user_id AS "userId", num FROM properties
        WHERE key = $1 AND num IS NOT NULL AND user_id > $2 ORDER BY user_id LIMIT $3`, [property, after, page]);
      yield* rows;
      // A short page is the last. With 45000 rows the pages hold 20000, 20000 and 5000; with
      // exactly 40000 a third, empty page ends the loop here, before the next line would read a
      // row that does not exist.
      if (rows.length < page) return;
      after = rows[rows.length - 1].userId;
    }
  }

  async gameSession(userId, msg) {
    const now = Date.now();
    const actions = JSON.stringify(msg.actions);
    if (msg.sessionId) {
      // Matching user_id as well keeps a player from overwriting another's session; an id that is
      // not theirs updates nothing, and a new session is started below.
      const updated = await this.pool.query('UPDATE game_sessions SET session_time = $1, launch_count = $2, actions = $3, updated_at = $4 WHERE id = $5 AND user_id = $6',
        [msg.sessionTime, msg.launchCount, actions, now, msg.sessionId, userId]);
      if (updated.rowCount) return msg.sessionId;
    }
    const id = crypto.randomUUID();
    await this.pool.query('INSERT INTO game_sessions (id, user_id, session_time, launch_count, actions, started_at, updated_at) VALUES ($1, $2, $3, $4, $5, $6, $6)',
      [id, userId, msg.sessionTime, msg.launchCount, actions, now]);
    return id;
  }

  /** New profiles of { id, tokenHash, properties } in one transaction (the seed tool's). */
  async addProfiles(profiles) {
    const now = Date.now();
    const props = profiles.flatMap(p => Object.entries(p.properties).map(([k, v]) => [p.id, k, v, numeric(v)]));
    const column = (rows, i) => rows.map(r => r[i]);
    await this.transaction(async db => {
      // Profiles go in before their properties, whose user_id refers to them. There is no conflict
      // clause, so a duplicate id or token hash fails the whole batch.
      await db.query('INSERT INTO profiles (id, token_hash, launch_count, created_at, seen_at) SELECT id, h, 1, $3, $3 FROM unnest($1::text[], $2::text[]) AS t(id, h)',
        [profiles.map(p => p.id), profiles.map(p => p.tokenHash), now]);
      // Turns the rows into four column arrays, one per unnest argument, in the order of the
      // column list.
      await db.query('INSERT INTO properties (user_id, key, value, num) SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::float8[])',
        [0, 1, 2, 3].map(i => column(props, i)));
    });
  }

  /** Rows of [userId, name, params as JSON, time], in one statement: one JSON parameter, as it is quickest to encode. */
  async writeEvents(rows) {
    // The ->> operator takes each element out as text, so params is stored as the JSON string the
    // caller built, and the time is cast back to bigint. Being one statement, a bad row stores
    // none of the batch.
    await this.pool.query(`INSERT INTO events (user_id, name, params, at)
      SELECT r->>0, r->>1, r->>2, (r->>3)::bigint FROM json_array_elements($1::json) AS r`, [JSON.stringify(rows)]);
  }

  close() { return this.pool.end(); }
}

module.exports = { PostgresStore };
