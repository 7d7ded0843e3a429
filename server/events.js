'use strict';
// Analytics events are written in batches: everything that arrived while the last write ran goes in
// the next one, a transaction each, so a busy server writes many rows per commit and an idle one
// writes at once. An event that asked for an acknowledgement gets it once its row is committed.

class EventLog {
  /** `parallel`: how many batches may be on their way to the store at once. */
  constructor(write, log, { maxBatch = 5000, maxPending = 500000, retryMs = 1000, parallel = 1, onPending = () => {} } = {}) {
    this.write = write;
    this.onPending = onPending;
    this.log = log;
    this.maxBatch = maxBatch;
    this.maxPending = maxPending;
    this.retryMs = retryMs;
    this.parallel = parallel;
    this.rows = [];
    this.acks = [];
    this.inFlight = 0;
    this.timer = null;
    this.pausedUntil = 0;
    this.refused = 0;
  }

  get pending() { return this.rows.length; }

  /** Queues one event; false (and a counted log line) when the queue is full. */
  add(userId, params, ack) {
    if (this.rows.length >= this.maxPending) {
      if (this.refused++ % 1000 === 0) this.log(`events: ${this.maxPending} waiting to be written, refusing more (${this.refused} so far)`);
      return false;
    }
    this.rows.push([userId, params.event, JSON.stringify(params), Date.now()]);
    this.acks.push(ack);
    this.onPending(this.rows.length);
    // A full batch goes at once: a busy loop turn can bring more events than a batch holds.
    if (this.rows.length >= this.maxBatch) this.start();
    else this.schedule();
    return true;
  }

  schedule(delay = 0) {
    if (this.timer) return;
    const run = () => { this.timer = null; this.start(); };
    this.timer = delay ? setTimeout(run, delay) : setImmediate(run);
  }

  /** Sends batches while there is room on the way; after a failure, waits out the retry delay. */
  start() {
    const wait = this.pausedUntil - Date.now();
    if (wait > 0) return this.schedule(wait);
    while (this.rows.length && this.inFlight < this.parallel) this.send(this.rows.splice(0, this.maxBatch), this.acks.splice(0, this.maxBatch));
  }

  async send(rows, acks) {
    this.inFlight++;
    try {
      await this.write(rows);
      for (const ack of acks) if (ack) ack();
    } catch (e) {
      this.log(`events: writing ${rows.length} failed, retrying in ${this.retryMs} ms: ${e.message}`);
      this.rows.unshift(...rows);
      this.acks.unshift(...acks);
      this.pausedUntil = Date.now() + this.retryMs;
    } finally {
      this.inFlight--;
    }
    this.onPending(this.rows.length);
    if (this.rows.length) this.start();
  }

  /** Writes what is queued; gives up after `ms` while the store keeps failing. */
  async drain(ms = 10000) {
    const deadline = Date.now() + ms;
    while ((this.rows.length || this.inFlight) && Date.now() < deadline) {
      if (this.rows.length && !this.inFlight) this.start();
      await new Promise(r => setTimeout(r, 5));
    }
    return this.rows.length === 0 && this.inFlight === 0;
  }
}

module.exports = { EventLog };
