'use strict';
// What `--trace` prints of a message: tokens as a short fingerprint (the start of the hash the store keeps),
// and nesting beyond a depth as a marker, so that no message can make the trace fail.
const { tokenHash } = require('./stores/values');

const MAX_DEPTH = 16;

const fingerprint = token => 'sha256:' + tokenHash(token).slice(0, 12);

function shown(value, depth) {
  if (value === null || typeof value !== 'object') return typeof value === 'function' ? '[ack]' : value;
  if (Buffer.isBuffer(value) || ArrayBuffer.isView(value)) return `[${value.byteLength} bytes]`;
  if (depth >= MAX_DEPTH) return '[nested too deep]';
  if (Array.isArray(value)) return value.map(v => shown(v, depth + 1));
  const out = {};
  for (const [k, v] of Object.entries(value)) {
    // Defined, not assigned: a "__proto__" key stays a key.
    Object.defineProperty(out, k, { value: k === 'accessToken' && typeof v === 'string' ? fingerprint(v) : shown(v, depth + 1), enumerable: true });
  }
  return out;
}

const traceText = value => JSON.stringify(shown(value, 0));

module.exports = { traceText, fingerprint };
