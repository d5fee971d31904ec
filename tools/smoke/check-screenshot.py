#!/usr/bin/env python3
"""Fails unless the game loaded: the hub the game wrote beside the PNG (PATH with .hub.json) shows
the player's coins with nothing covering it, and the PNG is portrait and not blank."""
import json, os, re, struct, sys, zlib

def pixels(path):
    data = open(path, 'rb').read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise SystemExit(f'{path}: not a PNG')
    pos, idat, w = 8, b'', 0
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
            bpp = {2: 3, 6: 4}.get(ctype)
            if depth != 8 or bpp is None:
                raise SystemExit(f'{path}: unexpected PNG format')
        elif kind == b'IDAT':
            idat += body
        pos += 12 + length
    raw, stride, rows, prev = zlib.decompress(idat), w * bpp, [], bytearray(w * bpp)
    for y in range(h):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b, c = prev[i], prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line); prev = line
    return w, h, bpp, rows

def hub(png):
    path = os.path.splitext(png)[0] + '.hub.json'
    if not os.path.exists(path):
        raise SystemExit(f'{path}: missing (the game writes it with the screenshot)')
    if os.path.getmtime(path) < os.path.getmtime(png):
        raise SystemExit(f'{path}: older than the screenshot, from another run')
    readout = json.load(open(path))
    if readout.get('connectionLost'):
        raise SystemExit('the game did not load: the connection-lost panel is showing')
    if readout.get('behindFade'):
        raise SystemExit('the game did not load: the start-up fade is still up')
    if not readout.get('loaded'):
        raise SystemExit(f"the game did not load: {readout.get('problem')}")
    coins = readout.get('coins', '')
    if not re.fullmatch(r'[0-9]+', coins):
        raise SystemExit(f'the hub\'s coin label reads {coins!r}, not a number of coins')
    return coins

coins = hub(sys.argv[1])
w, h, bpp, rows = pixels(sys.argv[1])
if h <= w:
    raise SystemExit(f'screenshot is {w}x{h}: not portrait')
colours = {bytes(r[x * bpp:x * bpp + 3]) for r in rows[::8] for x in range(0, w, 8)}
if len(colours) < 50:
    raise SystemExit(f'screenshot looks blank: {len(colours)} colours')
print(f'screenshot ok: {w}x{h}, {len(colours)} colours sampled, the hub shows {coins} coins')
