#!/bin/sh
# Regenerates the ASTC fixtures: small source pictures, encoded with astcenc and decoded again by it as the
# reference. Needs python3 and astcenc; the tests only read the committed .astc and .png files.
set -e
cd "$(dirname "$0")"
tmp=$(mktemp -d)
python3 - "$tmp" <<'PY'
import sys, zlib, struct, math, random
out = sys.argv[1]
def png(name, w, h, pix):
    raw = b''.join(b'\0' + bytes(v for x in range(w) for v in pix(x, y)) for y in range(h))
    def chunk(t, d): return struct.pack('>I', len(d)) + t + d + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
    open(f'{out}/{name}.png', 'wb').write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0))
        + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))
rnd = random.Random(7)
noise = [[rnd.randint(-12, 12) for _ in range(128)] for _ in range(128)]
c = lambda v: max(0, min(255, int(v)))
def photo(x, y):
    # smooth gradients, a soft disc, sharp edges, noise, varying alpha and a flat patch
    if x < 8 and y < 8: return (40, 90, 200, 255)
    d = math.hypot(x - 30, y - 20)
    r = 128 + 100 * math.sin(x / 9) + noise[y][x]
    g = 60 + 3 * y + (80 if d < 12 else 0) + noise[x][y]
    b = 255 - 4 * x + (60 if (x // 7 + y // 5) % 2 else 0)
    a = 255 - 3 * y if x > 20 else 255
    return (c(r), c(g), c(b), c(a))
def gray(x, y):
    v = 20 + 5 * x + 3 * y + noise[y][x]
    return (c(v), c(v), c(v), c(255 - 6 * x) if y > 10 else 255)
png('photo', 64, 48, photo)
png('odd', 37, 23, photo)
png('gray', 30, 30, gray)
PY
enc() { astcenc -cl "$tmp/$1.png" "$2.astc" "$3" "$4" -silent; astcenc -dl "$2.astc" "$2.png" -silent; }
enc photo photo_4x4 4x4 -thorough
enc photo photo_6x6 6x6 -exhaustive
enc photo photo_8x8 8x8 -thorough
enc photo photo_12x12 12x12 -thorough
enc odd odd_5x5 5x5 -thorough
enc odd odd_10x10 10x10 -thorough
enc gray gray_6x6 6x6 -thorough
rm -r "$tmp"
