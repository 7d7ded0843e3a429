'use strict';
// Boards held in this process: per board a treap ordered best first (higher value, then lower user id),
// each node counting its subtree, so a rank, the row at a rank and the rows between two values cost
// O(log n). Loaded from the store at start; the store stays the record.

/** Best first: a higher value, then the lower user id. */
function before(num, id, otherNum, otherId) {
  return num > otherNum || (num === otherNum && id < otherId);
}

const size = node => (node ? node.size : 0);

function fix(node) {
  node.size = 1 + size(node.left) + size(node.right);
  return node;
}

/** Splits into [the nodes before (num, id), the rest]. */
function split(node, num, id) {
  if (!node) return [null, null];
  if (before(node.num, node.id, num, id)) {
    const [l, r] = split(node.right, num, id);
    node.right = l;
    return [fix(node), r];
  }
  const [l, r] = split(node.left, num, id);
  node.left = r;
  return [l, fix(node)];
}

function merge(a, b) {
  if (!a) return b;
  if (!b) return a;
  if (a.priority > b.priority) {
    a.right = merge(a.right, b);
    return fix(a);
  }
  b.left = merge(a, b.left);
  return fix(b);
}

/** The subtree without its first node. */
function withoutFirst(node) {
  if (!node.left) return node.right;
  node.left = withoutFirst(node.left);
  return fix(node);
}

class Board {
  constructor() {
    this.root = null;
    this.values = new Map();
  }

  get total() { return this.values.size; }

  set(id, num) {
    const old = this.values.get(id);
    if (old === num) return;
    if (old !== undefined) this.remove(id, old);
    if (num === null) return;
    const [l, r] = split(this.root, num, id);
    this.root = merge(merge(l, { num, id, priority: Math.random(), left: null, right: null, size: 1 }), r);
    this.values.set(id, num);
  }

  remove(id, num) {
    const [l, rest] = split(this.root, num, id);
    this.root = merge(l, withoutFirst(rest));
    this.values.delete(id);
  }

  /** How many rows come before (num, id): the 0-based index it has or would have. */
  indexOf(num, id) {
    let n = this.root;
    let count = 0;
    while (n) {
      if (before(n.num, n.id, num, id)) { count += size(n.left) + 1; n = n.right; }
      else n = n.left;
    }
    return count;
  }

  /** How many rows have a value above `num` (or at least `num` when `inclusive`). */
  countAbove(num, inclusive) {
    let n = this.root;
    let count = 0;
    while (n) {
      if (n.num > num || (inclusive && n.num === num)) { count += size(n.left) + 1; n = n.right; }
      else n = n.left;
    }
    return count;
  }

  at(index) {
    let n = this.root;
    while (n) {
      const left = size(n.left);
      if (index < left) n = n.left;
      else if (index === left) return n;
      else { index -= left + 1; n = n.right; }
    }
    return null;
  }

  /** Rows [from, from + count) as { userId, rank }. */
  rows(from, count) {
    const out = [];
    const end = Math.min(this.total, from + count);
    for (let i = Math.max(0, from); i < end; i++) out.push({ userId: this.at(i).id, rank: i + 1 });
    return out;
  }
}

class MemoryRanking {
  constructor() { this.boards = new Map(); }

  board(property) {
    let board = this.boards.get(property);
    if (!board) this.boards.set(property, board = new Board());
    return board;
  }

  /** Fills a board from stored { userId, num } rows. */
  load(property, entries) {
    const board = this.board(property);
    for (const { userId, num } of entries) board.set(userId, num);
  }

  set(property, userId, num) { this.board(property).set(userId, num); }

  rank(property, userId) {
    const board = this.board(property);
    const num = board.values.get(userId);
    return { rank: num === undefined ? 0 : board.indexOf(num, userId) + 1, total: board.total };
  }

  slice(property, from, count) { return this.board(property).rows(from, count); }

  nearby(property, userId, above, below) {
    const { rank } = this.rank(property, userId);
    if (rank === 0) return [];
    const from = Math.max(0, rank - 1 - above);
    return this.slice(property, from, rank - from + below);
  }

  range(property, low, lowIn, high, highIn, offset, count) {
    const board = this.board(property);
    const first = board.countAbove(high, !highIn);
    const end = board.countAbove(low, lowIn);
    return board.rows(first + offset, Math.min(count, end - first - offset));
  }

  close() {}
}

module.exports = { MemoryRanking };
