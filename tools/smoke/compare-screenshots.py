#!/usr/bin/env python3
"""Compares two screenshots pixel by pixel: how many differ, by how much, and where.

    python3 tools/smoke/compare-screenshots.py BEFORE.png AFTER.png [DIFF.png]

DIFF.png (optional) shows the after picture dimmed, with every pixel that moved by more than
a few levels in bright red, to look at what changed."""
import struct, sys, zlib


def read(path):
    data = open(path, 'rb').read()
    pos, idat = 8, b''
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
            bpp = {2: 3, 6: 4}[ctype]
        elif kind == b'IDAT':
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return w, h, bpp, rows


def write(path, w, h, rows):
    raw = b''.join(b'\x00' + r for r in rows)
    def chunk(k, b): return struct.pack('>I', len(b)) + k + b + struct.pack('>I', zlib.crc32(k + b) & 0xffffffff)
    open(path, 'wb').write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0)) + chunk(b'IDAT', zlib.compress(raw, 6)) + chunk(b'IEND', b''))


def main():
    w1, h1, b1, r1 = read(sys.argv[1])
    w2, h2, b2, r2 = read(sys.argv[2])
    if (w1, h1) != (w2, h2):
        sys.exit(f'sizes differ: {w1}x{h1} against {w2}x{h2}')
    changed, biggest, out = 0, 0, []
    for y in range(h1):
        line = bytearray()
        for x in range(w1):
            p, q = r1[y][x * b1:x * b1 + 3], r2[y][x * b2:x * b2 + 3]
            d = max(abs(p[i] - q[i]) for i in range(3))
            biggest = max(biggest, d)
            if d > 8:
                changed += 1
                line += bytes((255, 0, 0))
            else:
                line += bytes(v // 3 for v in q)
        out.append(bytes(line))
    print(f'{changed} of {w1 * h1} pixels differ by more than 8 levels ({100 * changed / (w1 * h1):.3f} %), largest difference {biggest}')
    if len(sys.argv) > 3:
        write(sys.argv[3], w1, h1, out)


main()
