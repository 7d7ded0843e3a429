// The table of tests/levels.sh: reads the run reports of each level and mode, prints one line per level and the pacing
// targets that levels miss, and exits 1 when a run failed (not won in time, a stuck tile, tapping alone armed) or the
// weapons' median speed-up over tapping alone is below 2.
// Usage: node tests/levels-table.mjs WORK_FOLDER SEEDS LEVEL...
import fs from 'node:fs';
import path from 'node:path';

const [work, seedCount, ...levelArgs] = process.argv.slice(2);
const levels = levelArgs.map(Number);
const seeds = Number(seedCount);
const modes = ['tap', 'weapons', 'casual', 'idle'];
/**
 * Longest win in seconds that still counts for each mode. A slower run is reported as failed and
 * its time stays out of the medians.
 */
const limits = { tap: 300, weapons: 300, casual: 300, idle: 600 };
const firstIdleLevel = 4;
// A run report is a few kilobytes; anything far larger is not one.
const maxReportBytes = 1 << 20;

/**
 * Gives null when nothing is left after null and undefined are dropped. The numeric comparator
 * matters, since the default sort would put 10 before 3. For example 10, null, 3, 1 gives 3, and
 * 1, 3 gives 2.
 */
const median = values => {
  const v = values.filter(x => x != null).sort((a, b) => a - b);
  if (v.length === 0) return null;
  return v.length % 2 ? v[(v.length - 1) / 2] : (v[v.length / 2 - 1] + v[v.length / 2]) / 2;
};

// The file's text, or null when it holds more than limit bytes (read no further than that).
function readLimited(file, limit) {
  const fd = fs.openSync(file, 'r');
  try {
    // One byte of room beyond the limit tells a file of exactly limit bytes, which is accepted,
    // from a longer one.
    const buffer = Buffer.alloc(limit + 1);
    let length = 0, read;
    // A single read may return fewer bytes than asked for, so reading goes on until it returns 0
    // at the end of the file or the buffer is full.
    while (length < buffer.length && (read = fs.readSync(fd, buffer, length, buffer.length - length, null)) > 0) length += read;
    return length > limit ? null : buffer.toString('utf8', 0, length);
  } finally { fs.closeSync(fd); }
}

// One run: won in how many seconds, its card dialogs per minute, the taps' share of the tiles knocked loose.
function readRun(level, mode, seed) {
  const file = path.join(work, `report-${mode}-${level}-${seed}.json`);
  let report;
  try {
    const text = readLimited(file, maxReportBytes);
    if (text == null) return { failed: `report over ${maxReportBytes} bytes` };
    // A missing file and broken JSON both end in the catch. That result has no stuck or armed
    // field, so the later checks of those two pass over it.
    report = JSON.parse(text);
  } catch { return { failed: 'no report' }; }
  const figures = (report.levels || []).find(l => l.level === level && l.secondsToWin != null);
  const run = { stuck: report.stuckTiles, longestRest: report.longestRestSeconds, armed: Object.keys(report.weaponsBuilt || {}).length > 0 };
  // Stuck tiles and weapons are still handed back, so a lost run can be reported for them too.
  // Without seconds and rates it adds nothing to the medians.
  if (!figures || figures.secondsToWin > limits[mode]) return { ...run, failed: `not won within ${limits[mode]} s` };
  const loose = Object.values(figures.tilesLoosenedBy).reduce((a, b) => a + b, 0);
  // Rates are per minute of play up to the win: 6 dialogs in 120 s make 3 per minute. If Tap
  // loosened 30 of 120 tiles the share is 0.25, and with no loose tiles it is null rather than a
  // division by zero.
  return {
    ...run,
    seconds: figures.secondsToWin,
    dialogsPerMinute: figures.dialogsShown / (figures.secondsToWin / 60),
    rewardedPerMinute: figures.rewardedShown / (figures.secondsToWin / 60),
    tapShare: loose > 0 ? (figures.tilesLoosenedBy.Tap || 0) / loose : null,
    mostWaiting: figures.mostOffersWaiting,
  };
}

const problems = [];
const misses = {};
const miss = (target, level) => (misses[target] ||= []).push(level);
const ratios = [];
let runs = 0, won = 0;
const fmt = (x, digits = 1) => (x == null ? '-' : x.toFixed(digits));
const pct = x => (x == null ? '-' : `${Math.round(100 * x)}%`);
let previousCasual = null;

for (const level of levels) {
  const row = {};
  for (const mode of modes) {
    if (mode === 'idle' && level < firstIdleLevel) continue;
    const list = [];
    for (let k = 0; k < seeds; k++) {
      // Level 7 with three seeds reads 7, 1007 and 2007. The seed is part of the report's file
      // name, so whatever writes the reports must count the same way.
      const seed = level + 1000 * k;
      const run = readRun(level, mode, seed);
      runs++;
      if (run.failed) problems.push(`level ${level} (${mode}, seed ${seed}): ${run.failed}`);
      else won++;
      if (run.stuck > 0) problems.push(`level ${level} (${mode}, seed ${seed}): ${run.stuck} stuck tiles (longest rest ${run.longestRest} s)`);
      if (mode === 'tap' && run.armed) problems.push(`level ${level} (tap, seed ${seed}): tapping alone built weapons`);
      list.push(run);
    }
    // Each figure gets its own median, so the numbers of one printed row may come from different
    // runs.
    const of = key => median(list.map(r => r[key]));
    row[mode] = { seconds: of('seconds'), dpm: of('dialogsPerMinute'), rpm: of('rewardedPerMinute'), taps: of('tapShare'),
                  waiting: Math.max(...list.map(r => r.mostWaiting ?? 0)) };
  }
  const { tap, weapons, casual, idle } = row;
  // Above 1 means weapons win sooner: 120 s by tapping against 50 s gives 2.4. It is null when
  // either mode has no won run, and such a level stays out of the overall median.
  const speedUp = tap.seconds && weapons.seconds ? tap.seconds / weapons.seconds : null;
  if (speedUp != null) ratios.push(speedUp);
  const casualOfTap = tap.seconds && casual.seconds ? casual.seconds / tap.seconds : null;
  const idleOfCasual = idle && idle.seconds && casual.seconds ? idle.seconds / casual.seconds : null;
  console.log(`level ${String(level).padStart(2)}: tap ${fmt(tap.seconds).padStart(6)} s` +
    ` | weapons ${fmt(weapons.seconds).padStart(6)} s, x${fmt(speedUp, 2)}` +
    ` | casual ${fmt(casual.seconds).padStart(6)} s, ${fmt(casualOfTap, 2)} of tap, ${fmt(casual.dpm)}+${fmt(casual.rpm)} dialogs/min, taps ${pct(casual.taps)}, waiting ${casual.waiting}` +
    (idle ? ` | idle ${fmt(idle.seconds).padStart(6)} s, x${fmt(idleOfCasual, 2)} casual, taps ${pct(idle.taps)}` : ''));
  if (level >= 5) {
    // A missing ratio counts as a miss here, while the dialog and tap checks below skip missing
    // figures.
    if (idleOfCasual == null || idleOfCasual < 2) miss('idle at least twice casual', level);
    if (casualOfTap == null || casualOfTap > 0.6) miss('casual at most 0.6 of tap', level);
    if (casual.dpm != null && casual.dpm > 3) miss('at most one dialog per 20 s (casual)', level);
    if (casual.waiting > 2) miss('at most 2 offers waiting (casual)', level);
    if (casual.taps != null && casual.taps < 0.4) miss('taps loosen 40% (casual, aim)', level);
  }
  if (tap.seconds == null || tap.seconds > 300) miss('tap within 300 s', level);
  if (level >= 10 && casual.seconds != null) {
    if (casual.seconds < 45 || casual.seconds > 150) miss('casual 45 to 150 s', level);
    // Compares with the level given before this one on the command line. After 100 s, anything
    // under 85 s is a miss. If that level had no casual win, its null counts as 0 in the product
    // and nothing is missed.
    if (level <= 30 && previousCasual != null && casual.seconds < previousCasual.seconds * 0.85) miss('casual rising with the level (15% slack)', level);
  }
  previousCasual = { level, seconds: casual.seconds };
}

/**
 * With no ratio at all the speed-up is 0, which fails the check below instead of passing
 * unnoticed.
 */
const speedUp = median(ratios) ?? 0;
console.log(`${won} of ${runs} runs won; the weapons speed levels up by a median ${speedUp.toFixed(2)} times`);
// Missed targets are printed but leave the exit code alone, which depends on the problems list.
for (const [target, missed] of Object.entries(misses)) console.log(`  target missed, ${target}: levels ${missed.join(' ')}`);
if (speedUp < 2) problems.push(`the weapons' median speed-up over tapping alone is ${speedUp.toFixed(2)}, below 2`);
for (const p of problems) console.log(`FAIL ${p}`);
process.exit(problems.length ? 1 : 0);
