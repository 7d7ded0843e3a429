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

  stop() { clearInterval(this.timer); }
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

module.exports = { LoopLag, rateLimiter };
