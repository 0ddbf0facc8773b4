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
cols = [(230, 20, 20), (20, 220, 30), (30, 40, 230), (240, 230, 40)]
def quad(x, y):
    # four flat colours meeting in each 4x4 block, in several arrangements
    u, v, k = x % 4, y % 4, (x // 4 * 7 + y // 4 * 3) % 4
    i = (u // 2 + v // 2 * 2) if k < 2 else (u + v) % 4 if k == 2 else (u * 3 + v) % 4
    f = 0.55 + 0.15 * ((x * 5 + y * 3) % 4)
    return tuple(int(c * f) for c in cols[i]) + (255,)
def lum(x, y):
    # four grey levels per block, each with a small ripple
    u, v = x % 4, y % 4
    g = (30, 90, 150, 220)[(u // 2 + v // 2 * 2 + x // 4) % 4] + (x * 3 + y) % 5
    return (g, g, g, 255)
png('photo', 64, 48, photo)
png('quad', 32, 32, quad)
png('lum', 24, 24, lum)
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
enc quad quad_4x4 4x4 -exhaustive
enc lum lum_4x4 4x4 -thorough
rm -r "$tmp"
