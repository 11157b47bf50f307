#!/usr/bin/env python3
"""Tells whether a screenshot shows drawn glyphs in a window's labels, not only the missing-glyph mark.

Usage: glyph-check.py SHOT.png FALLBACK.png [MIN_PIXELS]

FALLBACK.png is the same scene shot with the fonts cut down to one Latin face, so every glyph the
language needs is drawn as the missing-glyph mark. Where SHOT.png has its glyphs, the window's labels
differ from that picture in many pixels; where it fell back too, the two labels match. Only the
middle of the screen (the open window) is compared: the level behind it moves from run to run.
Standard library only: PNG is decoded here (8-bit RGB or RGBA, no interlace).
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(path + " is not a PNG")
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(path + ": only 8-bit RGB/RGBA without interlace is read")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        filt, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if filt == 1:
                line[x] = (line[x] + a) & 255
            elif filt == 2:
                line[x] = (line[x] + b) & 255
            elif filt == 3:
                line[x] = (line[x] + ((a + b) >> 1)) & 255
            elif filt == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def main(argv):
    if len(argv) not in (3, 4):
        print(__doc__.strip().splitlines()[2], file=sys.stderr)
        return 2
    shot, fallback = read_png(argv[1]), read_png(argv[2])
    min_pixels = int(argv[3]) if len(argv) == 4 else 400
    (w, h, ch, a), (w2, h2, ch2, b) = shot, fallback
    if (w, h) != (w2, h2):
        print(f"glyph-check: {argv[1]} is {w}x{h} but {argv[2]} is {w2}x{h2}")
        return 1
    differing = 0
    for y in range(h // 4, h * 3 // 4):
        ra, rb = a[y], b[y]
        for x in range(w // 10, w * 9 // 10):
            pa, pb = x * ch, x * ch2
            if max(abs(ra[pa + k] - rb[pb + k]) for k in range(3)) > 64:
                differing += 1
    ok = differing >= min_pixels
    print(f"glyph-check: {argv[1]}: {differing} pixels differ from the missing-glyph picture"
          f" (at least {min_pixels} wanted): {'glyphs drawn' if ok else 'only missing-glyph marks'}")
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv))
