'use strict';
// Analytics events are written in batches: everything that arrived while the last write ran goes in
// the next one, a transaction each, so a busy server writes many rows per commit and an idle one
// writes at once. An event that asked for an acknowledgement gets it once its row is committed.

class EventLog {
  constructor(write, log, { maxBatch = 5000, maxPending = 200000, retryMs = 1000 } = {}) {
    this.write = write;
    this.log = log;
    this.maxBatch = maxBatch;
    this.maxPending = maxPending;
    this.retryMs = retryMs;
    this.rows = [];
    this.acks = [];
    this.writing = null;
    this.scheduled = false;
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
    this.schedule();
    return true;
  }

  schedule(delay = 0) {
    if (this.scheduled || this.writing) return;
    this.scheduled = true;
    const run = () => { this.scheduled = false; this.writing = this.flush(); };
    if (delay) setTimeout(run, delay); else setImmediate(run);
  }

  async flush() {
    const rows = this.rows.splice(0, this.maxBatch);
    const acks = this.acks.splice(0, rows.length);
    let delay = 0;
    try {
      await this.write(rows);
      for (const ack of acks) if (ack) ack();
    } catch (e) {
      this.log(`events: writing ${rows.length} failed, retrying in ${this.retryMs} ms: ${e.message}`);
      this.rows.unshift(...rows);
      this.acks.unshift(...acks);
      delay = this.retryMs;
    }
    this.writing = null;
    if (this.rows.length) this.schedule(delay);
  }

  /** Writes what is queued; gives up after `ms` while the store keeps failing. */
  async drain(ms = 10000) {
    const deadline = Date.now() + ms;
    while ((this.rows.length || this.writing || this.scheduled) && Date.now() < deadline) {
      if (this.writing) await this.writing;
      else await new Promise(r => setTimeout(r, 5));
    }
    return this.rows.length === 0;
  }
}

module.exports = { EventLog };
