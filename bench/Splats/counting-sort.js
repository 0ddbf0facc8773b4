// The anchor of the splat sort: a plain 16-bit counting sort of the same cloud by the same view row, in one thread.
// Usage: node counting-sort.js CLOUD; CLOUD holds n, a, b, c (int32, 3 × float32) then x[n], y[n], z[n] as float32.
// Sorts once for every line read on standard input and answers with one line: milliseconds of that sort, then the
// first and last index of the order (so the caller can take turns with its own sorts under the same load).
'use strict';
const fs = require('fs');
const buf = fs.readFileSync(process.argv[2]);
const head = new DataView(buf.buffer, buf.byteOffset, 16);
const n = head.getInt32(0, true), a = head.getFloat32(4, true), b = head.getFloat32(8, true), c = head.getFloat32(12, true);
const all = new Float32Array(buf.buffer.slice(buf.byteOffset + 16, buf.byteOffset + 16 + n * 12));
const x = all.subarray(0, n), y = all.subarray(n, 2 * n), z = all.subarray(2 * n, 3 * n);
const keys = new Int32Array(n);
const counts = new Uint32Array(65536);
const buckets = new Uint16Array(n);
const order = new Uint32Array(n);

function sort() {
  let min = 2147483647, max = -2147483648;
  for (let i = 0; i < n; i++) {
    const k = ((a * x[i] + b * y[i] + c * z[i]) * 4096) | 0;
    keys[i] = k;
    if (k < min) min = k;
    if (k > max) max = k;
  }
  const inv = 65536 / (max - min);
  counts.fill(0);
  for (let i = 0; i < n; i++) {
    const q = Math.min(65535, ((keys[i] - min) * inv) | 0);
    buckets[i] = q;
    counts[q]++;
  }
  for (let k = 1; k < 65536; k++) counts[k] += counts[k - 1];
  for (let i = n - 1; i >= 0; i--) order[--counts[buckets[i]]] = i;
}

let pending = '';
process.stdin.on('data', chunk => {
  pending += chunk;
  let at;
  while ((at = pending.indexOf('\n')) >= 0) {
    pending = pending.slice(at + 1);
    const t0 = process.hrtime.bigint();
    sort();
    const ms = Number(process.hrtime.bigint() - t0) / 1e6;
    process.stdout.write(ms.toFixed(4) + ' ' + order[0] + ' ' + order[n - 1] + '\n');
  }
});
process.stdin.on('end', () => process.exit(0));
