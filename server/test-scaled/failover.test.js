'use strict';
// Three server processes on one PostgreSQL and one Redis: players on all three, one process killed
// under load. Checked against the database: nothing a server answered is lost, every acknowledged
// event is stored once, and every process gives the same ranks.
const test = require('node:test');
const assert = require('node:assert');
const crypto = require('node:crypto');
const { Client } = require('pg');
const { services, startServer, stopServer, Player } = require('./cluster');

const sleep = ms => new Promise(r => setTimeout(r, ms));
/**
 * Computed here as the store's tokenHash does it, to look profiles up by token.
 */
const hash = token => crypto.createHash('sha256').update(token).digest('hex');

/** Plays until `until`: events (acknowledged once stored), score updates and game-session reports, each answered. */
async function play(player, index, until, record) {
  let seq = 0;
  let score = index;
  const logLoop = async () => {
    while (Date.now() < until) {
      const id = `${index}:${seq++}`;
      // Noted before sending, so an acknowledgement can never precede its entry. When emit reports
      // no open connection the id is taken out again. An event sent but never acknowledged stays
      // in `sent` alone: it may or may not be stored.
      record.sent.add(id);
      if (!player.emit('log', { event: 'play', id }, () => record.acked.add(id))) record.sent.delete(id);
      await sleep(20);
    }
  };
  const scoreLoop = async () => {
    while (Date.now() < until) {
      // Scores start at the player's index and grow by 100, so player 7 sends 107, 207 and so on.
      // With 60 players no two ever hold the same score.
      score += 100;
      // Recorded before the reply, because a server may store a score and die before answering. If
      // 307 was confirmed and 407 was under way, the database may rightly hold either.
      record.inFlight.set(player, String(score));
      const reply = await player.ask('update_property', { keyValues: { score: String(score) }, properties: null }, 'update_rank');
      // Without a connection `ask` answers null at once, so this adds to the pause while the
      // player moves.
      if (reply) record.confirmed.set(player, String(score));
      else await sleep(50);
      await sleep(100);
    }
  };
  const sessionLoop = async () => {
    while (Date.now() < until) {
      // With a null sessionId each report starts a new game session, so every answered id must be
      // found as a row of its own.
      const reply = await player.ask('game_session', { sessionTime: 1, launchCount: 1, sessionId: null, actions: [index] });
      if (reply) record.sessions.push({ userId: player.userId, id: reply.id });
      await sleep(300);
    }
  };
  await Promise.all([logLoop(), scoreLoop(), sessionLoop()]);
}

test('a process killed under load: its players move on and nothing answered is lost', { timeout: 120000 }, async () => {
  const db = new Client({ connectionString: services().postgres });
  await db.connect();
  const servers = [await startServer(), await startServer(), await startServer()];
  const urls = servers.map(s => s.url);
  const players = [];
  try {
    // Starting addresses rotate, which spreads 20 players over each process; those with an index
    // divisible by 3 start on the one that is killed.
    for (let i = 0; i < 60; i++) players.push(await new Player(urls, i % 3).open());
    const onKilled = players.filter((_, i) => i % 3 === 0);
    const record = { sent: new Set(), acked: new Set(), confirmed: new Map(), inFlight: new Map(), sessions: [] };
    const until = Date.now() + 6000;
    const playing = Promise.all(players.map((p, i) => play(p, i, until, record)));
    await sleep(2000);
    // SIGKILL cannot be caught, so the process gets no chance to flush or say goodbye. It falls
    // about two seconds into six seconds of play, leaving load on the survivors while the players
    // move.
    servers[0].child.kill('SIGKILL');
    const killedAt = Date.now();
    // A second entry in `sessions` means the player has opened a session again; the wait ends
    // after ten seconds at most.
    while (onKilled.some(p => p.sessions.length < 2) && Date.now() - killedAt < 10000) await sleep(10);
    const movedMs = Date.now() - killedAt;
    await playing;
    await Promise.all(onKilled.map(p => p.reopened));
    await sleep(300);

    // The killed process's players opened their own profiles again elsewhere.
    for (const p of onKilled) {
      const last = p.sessions[p.sessions.length - 1];
      assert.notStrictEqual(last.url, urls[0]);
      assert.strictEqual(last.userId, p.userId);
    }
    // Ranks agree whichever process answers, and with the stored scores.
    const stored = (await db.query("SELECT user_id, num FROM properties WHERE key = 'score' AND num IS NOT NULL")).rows;
    // Highest score first, equal scores by user id ascending, so that every row has one definite
    // rank, counted from 1.
    stored.sort((a, b) => b.num - a.num || (a.user_id < b.user_id ? -1 : 1));
    const expected = new Map(stored.map((r, i) => [r.user_id, i + 1]));
    // One asker on each surviving process, chosen by where its latest session was opened.
    const askers = [players.find(p => p.sessions.at(-1).url === urls[1]), players.find(p => p.sessions.at(-1).url === urls[2])];
    // The first twelve include four players from each starting server, so moved players are
    // checked too.
    for (const p of players.slice(0, 12)) {
      const answers = await Promise.all(askers.map(a => a.ask('fetch_rank', { leaderBoardId: 1, userId: p.userId }, 'update_rank')));
      assert.deepStrictEqual(answers.map(a => a.rank), [expected.get(p.userId), expected.get(p.userId)]);
      assert.deepStrictEqual(answers.map(a => a.total), [stored.length, stored.length]);
    }

    // Closing sets each player's `closed` flag first, so the servers stopping next do not send
    // them off to reconnect. The reads that follow happen once every server has exited, when none
    // can still be writing.
    for (const p of players) p.close();
    await Promise.all(servers.slice(1).map(s => stopServer(s)));

    // Profiles and tokens.
    for (const p of players) {
      const { rows } = await db.query('SELECT id FROM profiles WHERE token_hash = $1', [hash(p.token)]);
      assert.deepStrictEqual(rows, [{ id: p.userId }]);
    }
    // Game sessions.
    const sessionIds = new Set((await db.query('SELECT id, user_id FROM game_sessions')).rows.map(r => r.id + ' ' + r.user_id));
    // Guards against passing on an almost empty record, for which the loop below would prove
    // little.
    assert.ok(record.sessions.length > 100);
    for (const s of record.sessions) assert.ok(sessionIds.has(s.id + ' ' + s.userId), `game session ${s.id} was answered but not stored`);
    // Scores: the last one answered, or the one sent after it when the answer never came.
    const scores = new Map((await db.query("SELECT user_id, value FROM properties WHERE key = 'score'")).rows.map(r => [r.user_id, r.value]));
    // Either value is accepted, but an older one would mean that an answered update was lost.
    for (const p of players) assert.ok([record.confirmed.get(p), record.inFlight.get(p)].includes(scores.get(p.userId)), `score of ${p.userId}`);
    // Events: each acknowledged one stored, none twice, none that was not sent.
    const events = (await db.query("SELECT params FROM events WHERE name = 'play'")).rows.map(r => JSON.parse(r.params).id);
    const counted = new Map();
    for (const id of events) counted.set(id, (counted.get(id) ?? 0) + 1);
    // Three checks together: no id is stored twice, every acknowledged id is stored, and every
    // stored id was sent. An event stored but not acknowledged passes all three.
    assert.deepStrictEqual([...counted].filter(([, n]) => n > 1), []);
    assert.deepStrictEqual([...record.acked].filter(id => !counted.has(id)), []);
    assert.deepStrictEqual(events.filter(id => !record.sent.has(id)), []);
    // At one event per 20 ms, 60 players could send at most about 18000 in six seconds; the bound
    // leaves room for slow machines and the move.
    assert.ok(record.acked.size > 5000, `${record.acked.size} events acknowledged`);
    console.log(`# failover: ${record.sent.size} events sent, ${record.acked.size} acknowledged, ${events.length} stored; ` +
      `${record.sessions.length} game sessions; ${onKilled.length} players moved within ${movedMs} ms`);
  } finally {
    for (const p of players) p.close();
    // The process killed earlier is skipped by stopServer, which returns at once for a child that
    // has ended.
    for (const s of servers) await stopServer(s, 'SIGKILL');
    await db.end();
  }
});

test('a player connected to two processes hears of a score change on either', { timeout: 60000 }, async () => {
  const servers = [await startServer(), await startServer()];
  const urls = servers.map(s => s.url);
  const first = await new Player(urls, 0).open();
  const second = new Player(urls, 1);
  // Set before opening, so the second connection joins the first player's profile on the other
  // process instead of creating one.
  second.token = first.token;
  await second.open();
  try {
    assert.strictEqual(second.userId, first.userId);
    // Listening starts before the update is sent, so a quick message cannot be missed. Only the
    // second player's socket counts here; the first one's own reply proves nothing about the other
    // process.
    const heard = new Promise(r => second.on('update_rank', r));
    await first.ask('update_property', { keyValues: { score: '77' }, properties: null }, 'update_rank');
    const reply = await Promise.race([heard, sleep(3000).then(() => null)]);
    assert.ok(reply, 'the other process passed the rank on');
    assert.strictEqual(reply.id, first.userId);
  } finally {
    first.close();
    second.close();
    for (const s of servers) await stopServer(s);
  }
});
