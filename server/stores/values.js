'use strict';
// What both stores derive from the records they keep.
const crypto = require('node:crypto');

/** The number a property's text holds, for ranking; null when it holds none. */
function numeric(text) {
  if (!/^\s*-?(\d+\.?\d*|\.\d+)(e[+-]?\d+)?\s*$/i.test(text)) return null;
  const n = Number(text);
  return Number.isFinite(n) ? n : null;
}

/** Tokens are kept only as this hash: a copy of the store opens no one's profile. */
const tokenHash = token => crypto.createHash('sha256').update(token).digest('hex');

const newToken = () => crypto.randomBytes(24).toString('base64url');

/** The profile fields an "init_session" sets. */
const sessionFields = msg => ({
  launchCount: msg.launchCount, platform: msg.platform, version: msg.version, appId: msg.appId,
  remoteConfigId: msg.remoteConfigId, timeZone: msg.timeZone, packageName: msg.packageName, advertId: msg.advertId,
});

module.exports = { numeric, tokenHash, newToken, sessionFields };
