'use strict';
// Time to take a queue of waiting events off in batches, the event log's way beside the yardstick of splicing an array:
//   node server/bench/queue.js
const { Pending } = require('../events');

const ms = since => Number(process.hrtime.bigint() - since) / 1e6;

for (const [count, batch] of [[100000, 5000], [500000, 5000], [500000, 100]]) {
  const rows = Array.from({ length: count }, (_, i) => [i]);
  const acks = rows.map(() => null);
  let since = process.hrtime.bigint();
  while (rows.length) { rows.splice(0, batch); acks.splice(0, batch); }
  const spliced = ms(since);
  const queue = new Pending();
  for (let i = 0; i < count; i++) queue.push([i], null);
  since = process.hrtime.bigint();
  while (queue.length) queue.take(batch);
  console.log(`${count} waiting, batches of ${batch}: ${ms(since).toFixed(1)} ms (splicing: ${spliced.toFixed(1)} ms)`);
}
