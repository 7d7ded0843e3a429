'use strict';
// Checks every incoming record against the shape the game sends, with bounds, before anything touches the store.

const LIMITS = {
  text: 256,          // any text field
  key: 64,            // a property or "log" key
  value: 1024,        // a property or "log" value
  list: 100,          // property-name lists, rows per board query
  actions: 1000,      // action codes in one game-session report
  pairs: 100,         // pairs in one update or "log" map
  profileKeys: 200,   // properties kept per profile
};

/**
 * Marks a record the client got wrong. The server catches this type and logs one line with its
 * message, while any other error out of `read` is thrown on.
 */
class Invalid extends Error {}

/** A JSON object as the parser makes it: not a list, not binary data. */
function isObject(v) { return v !== null && typeof v === 'object' && Object.getPrototypeOf(v) === Object.prototype; }

/** A "__proto__" key would vanish when copied: the record is refused instead. */
function refuseProtoKey(v) {
  // `hasOwn` matters here: a plain object inherits `__proto__`, so an `in` test would refuse all
  // records. The JSON parser makes it an own key, and only that is caught.
  if (Object.hasOwn(v, '__proto__')) throw new Invalid('a "__proto__" key is refused');
}

/**
 * Null and a missing field count alike: null when optional, refused otherwise. An empty string
 * passes.
 */
function text(msg, name, { optional = true, max = LIMITS.text } = {}) {
  const v = msg[name];
  if (v === null || v === undefined) {
    if (optional) return null;
    throw new Invalid(`${name} is required`);
  }
  if (typeof v !== 'string') throw new Invalid(`${name} must be text`);
  if (v.length > max) throw new Invalid(`${name} is longer than ${max}`);
  return v;
}

/**
 * A missing or null field reads as 0 and then goes through the range check too, so a `min` above 0
 * would make the field required. The default range is that of a signed 32-bit integer.
 */
function int(msg, name, { min = -2147483648, max = 2147483647 } = {}) {
  const v = msg[name] ?? 0;
  if (!Number.isInteger(v) || v < min || v > max) throw new Invalid(`${name} must be an integer in ${min}..${max}`);
  return v;
}

/**
 * The finite check has work to do even on parsed JSON: `1e999` parses to Infinity.
 */
function number(msg, name) {
  const v = msg[name] ?? 0;
  if (typeof v !== 'number' || !Number.isFinite(v)) throw new Invalid(`${name} must be a number`);
  return v;
}

function bool(msg, name) {
  const v = msg[name] ?? false;
  if (typeof v !== 'boolean') throw new Invalid(`${name} must be true or false`);
  return v;
}

function list(msg, name, each, max = LIMITS.list) {
  const v = msg[name];
  if (v === null || v === undefined) return [];
  if (!Array.isArray(v)) throw new Invalid(`${name} must be a list`);
  if (v.length > max) throw new Invalid(`${name} holds more than ${max} entries`);
  // Each entry is wrapped in a one-key object so the field readers serve for lists as well: a
  // second entry of 7 becomes `int({ 1: 7 }, '1')`, and an error names the index. A null entry
  // therefore reads as 0 through `int` but is refused by `keyText`.
  return v.map((x, i) => each({ [i]: x }, String(i)));
}

const keyText = (o, n) => text(o, n, { optional: false, max: LIMITS.key });

/**
 * With `name` null the message itself is the map. Values must be text: numbers and nulls are
 * refused, not converted.
 */
function textMap(msg, name) {
  const v = msg === null ? null : (name === null ? msg : msg[name]);
  if (v === null || v === undefined) return {};
  if (!isObject(v)) throw new Invalid(`${name ?? 'the message'} must be an object`);
  refuseProtoKey(v);
  const entries = Object.entries(v);
  if (entries.length > LIMITS.pairs) throw new Invalid(`more than ${LIMITS.pairs} pairs`);
  const out = {};
  for (const [k, value] of entries) {
    if (k.length === 0 || k.length > LIMITS.key) throw new Invalid(`a key is empty or longer than ${LIMITS.key}`);
    out[k] = text({ [k]: value }, k, { optional: false, max: LIMITS.value });
  }
  return out;
}

function record(msg) {
  if (!isObject(msg)) throw new Invalid('the argument must be a JSON object');
  refuseProtoKey(msg);
  return msg;
}

const properties = m => list(m, 'properties', keyText);

/** The records of each client event, read into plain values. */
const READERS = {
  init_session: m => ({
    accessToken: text(m, 'accessToken', { max: 128 }), platform: int(m, 'platform'), version: int(m, 'version'),
    timeZone: text(m, 'timeZone'), advertId: text(m, 'advertId'), remoteConfigId: int(m, 'remoteConfigId'),
    launchCount: int(m, 'launchCount', { min: 0 }), packageName: text(m, 'packageName'), appId: int(m, 'appId'),
    properties: properties(m),
  }),
  game_session: m => ({
    sessionTime: number(m, 'sessionTime'), launchCount: int(m, 'launchCount', { min: 0 }),
    sessionId: text(m, 'sessionId', { max: 64 }), actions: list(m, 'actions', int, LIMITS.actions),
  }),
  log: m => {
    const params = textMap(m, null);
    if (typeof params.event !== 'string' || params.event.length === 0) throw new Invalid('"event" is required');
    return params;
  },
  update_property: m => ({ keyValues: textMap(m, 'keyValues'), properties: properties(m) }),
  leader_board: m => ({ leaderBoardId: int(m, 'leaderBoardId'), from: int(m, 'from', { min: 0 }), to: int(m, 'to', { min: 0 }), properties: properties(m) }),
  // The caps allow at most 201 rows: 100 above, the user's own and 100 below.
  my_rank: m => ({ leaderBoardId: int(m, 'leaderBoardId'), above: int(m, 'above', { min: 0, max: LIMITS.list }), below: int(m, 'below', { min: 0, max: LIMITS.list }), properties: properties(m) }),
  fetch_rank: m => ({ leaderBoardId: int(m, 'leaderBoardId'), userId: text(m, 'userId', { max: 64 }) }),
  // Start may lie above end, and `count` has no small cap here; the server's handler orders the
  // bounds and cuts the count.
  range_board: m => ({
    leaderBoardId: int(m, 'leaderBoardId'), startScore: number(m, 'startScore'), startScoreInclusive: bool(m, 'startScoreInclusive'),
    endScore: number(m, 'endScore'), endScoreInclusive: bool(m, 'endScoreInclusive'), offset: int(m, 'offset', { min: 0 }),
    count: int(m, 'count', { min: 0 }), properties: properties(m),
  }),
  user_info: m => ({ userId: text(m, 'userId', { max: 64 }), properties: properties(m) }),
};

/**
 * `event` must be a name in READERS: the caller checks it against its handlers first, which carry
 * the same names.
 */
function read(event, arg) {
  return READERS[event](record(arg));
}

module.exports = { read, Invalid, LIMITS, events: Object.keys(READERS) };
