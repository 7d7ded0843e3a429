'use strict';
// Analytics events are written in batches: everything that arrived while the last write ran goes in
// the next one, a transaction each, so a busy server writes many rows per commit and an idle one
// writes at once. An event that asked for an acknowledgement gets it once its row is committed.

/** Rows waiting to be written and their acknowledgements, oldest first. Batches come off the front in time
 *  proportional to the batch, not to the queue: the front moves, and the spent part goes once it is half the array. */
class Pending {
  constructor() { this.rows = []; this.acks = []; this.head = 0; }

  get length() { return this.rows.length - this.head; }

  push(row, ack) {
    this.rows.push(row);
    this.acks.push(ack);
  }

  /** Up to `n` from the front, as [rows, acks]. */
  take(n) {
    const end = Math.min(this.head + n, this.rows.length);
    const taken = [this.rows.slice(this.head, end), this.acks.slice(this.head, end)];
    this.head = end;
    if (this.head >= 1024 && this.head * 2 >= this.rows.length) {
      this.rows = this.rows.slice(this.head);
      this.acks = this.acks.slice(this.head);
      this.head = 0;
    }
    return taken;
  }

  /** Puts a batch whose write failed back in front: in the spent slots when they are still there. */
  putBack(rows, acks) {
    if (this.head >= rows.length) {
      this.head -= rows.length;
      for (let i = 0; i < rows.length; i++) {
        this.rows[this.head + i] = rows[i];
        this.acks[this.head + i] = acks[i];
      }
      return;
    }
    this.rows = rows.concat(this.rows.slice(this.head));
    this.acks = acks.concat(this.acks.slice(this.head));
    this.head = 0;
  }
}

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
    this.queue = new Pending();
    this.inFlight = 0;
    this.timer = null;
    this.pausedUntil = 0;
    this.refused = 0;
  }

  get pending() { return this.queue.length; }

  /** Queues one event; false (and a counted log line) when the queue is full. */
  add(userId, params, ack) {
    if (this.queue.length >= this.maxPending) {
      if (this.refused++ % 1000 === 0) this.log(`events: ${this.maxPending} waiting to be written, refusing more (${this.refused} so far)`);
      return false;
    }
    this.queue.push([userId, params.event, JSON.stringify(params), Date.now()], ack);
    this.onPending(this.queue.length);
    // A full batch goes at once: a busy loop turn can bring more events than a batch holds.
    if (this.queue.length >= this.maxBatch) this.start();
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
    while (this.queue.length && this.inFlight < this.parallel) this.send(...this.queue.take(this.maxBatch));
  }

  async send(rows, acks) {
    this.inFlight++;
    try {
      await this.write(rows);
      for (const ack of acks) if (ack) ack();
    } catch (e) {
      this.log(`events: writing ${rows.length} failed, retrying in ${this.retryMs} ms: ${e.message}`);
      this.queue.putBack(rows, acks);
      this.pausedUntil = Date.now() + this.retryMs;
    } finally {
      this.inFlight--;
    }
    this.onPending(this.queue.length);
    if (this.queue.length) this.start();
  }

  /** Writes what is queued; gives up after `ms` while the store keeps failing. */
  async drain(ms = 10000) {
    const deadline = Date.now() + ms;
    while ((this.queue.length || this.inFlight) && Date.now() < deadline) {
      if (this.queue.length && !this.inFlight) this.start();
      await new Promise(r => setTimeout(r, 5));
    }
    return this.queue.length === 0 && this.inFlight === 0;
  }
}

module.exports = { EventLog, Pending };
