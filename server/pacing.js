'use strict';
// A client's message rate is held to a token bucket. A busy server reads each socket in large chunks:
// a client that kept to its rate then arrives as a burst as long as the server was behind. The bucket
// allows for that lag, so a client loses nothing to another's load while a flood still gets only its rate.

const { performance } = require('node:perf_hooks');

/** How far behind the event loop has run lately, in seconds: the worst recent delay, halving each second. */
class LoopLag {
  constructor(periodMs = 20) {
    let last = performance.now();
    this.seconds = 0;
    this.timer = setInterval(() => {
      const now = performance.now();
      const late = Math.max(0, now - last - periodMs) / 1000;
      this.seconds = Math.max(late, this.seconds * 0.5 ** ((now - last) / 1000));
      last = now;
    }, periodMs).unref();
  }

  /** Counts a stretch in which the server read nothing (its sockets paused) as lag too. */
  note(seconds) { this.seconds = Math.max(this.seconds, seconds); }

  stop() { clearInterval(this.timer); }
}

/**
 * When more events wait for the store than it should hold, the server stops reading its sockets until
 * the store has caught up: clients wait in their own buffers instead of losing events. The stop counts
 * as lag for the rate limits, so what waited is not taken for a flood.
 */
class Backpressure {
  constructor(engine, lag, log, { high = 100000, low = 40000 } = {}) {
    Object.assign(this, { engine, lag, log, high, low });
    this.pausedAt = null;
    this.pauses = 0;
  }

  get paused() { return this.pausedAt !== null; }

  check(pending) {
    if (!this.paused && pending > this.high) {
      this.pausedAt = performance.now();
      if (this.pauses++ % 100 === 0) this.log(`${pending} events waiting for the store: reading paused until it catches up (${this.pauses} times so far)`);
      for (const client of Object.values(this.engine.clients)) this.hold(client);
    } else if (this.paused && pending < this.low) {
      this.lag.note((performance.now() - this.pausedAt) / 1000);
      this.pausedAt = null;
      for (const client of Object.values(this.engine.clients)) client.transport?.socket?.resume?.();
    } else if (this.paused) this.lag.note((performance.now() - this.pausedAt) / 1000);
  }

  /** Pauses one connection's reading while the server is paused (also for those that connect meanwhile). */
  hold(client) {
    if (this.paused) client.transport?.socket?.pause?.();
  }
}

/** `rate` messages a second, bursts up to `burst` plus what the server's lag held back. */
function rateLimiter(rate, burst, lag, clock = () => performance.now()) {
  let tokens = burst;
  let last = clock();
  return () => {
    const now = clock();
    tokens = Math.min(burst + rate * lag.seconds, tokens + ((now - last) / 1000) * rate);
    last = now;
    if (tokens < 1) return false;
    tokens -= 1;
    return true;
  };
}

module.exports = { LoopLag, Backpressure, rateLimiter };
