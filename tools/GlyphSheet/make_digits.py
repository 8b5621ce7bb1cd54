#!/usr/bin/env python3
"""Draws the sample glyph-sheet font (content/resources/ui/digits.png and .json): a 5 x 7 pixel face of digits
and the signs damage numbers use, each font pixel 2 x 2 sheet pixels, white with coverage in alpha."""
import json, os, struct, sys, zlib

FACE = {
    "0": ["01110", "10001", "10011", "10101", "11001", "10001", "01110"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00010", "00100", "01000", "11111"],
    "3": ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    "5": ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
    "6": ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
    "7": ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    "8": ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
    "9": ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
    "+": ["00000", "00100", "00100", "11111", "00100", "00100", "00000"],
    "-": ["00000", "00000", "00000", "11111", "00000", "00000", "00000"],
    "!": ["00100", "00100", "00100", "00100", "00100", "00000", "00100"],
    "_": ["00000", "00000", "00000", "00000", "00000", "00000", "11111"],
}
PIXEL, COLS, CELL_W, CELL_H = 2, 8, 12, 16
SIZE, LINE_HEIGHT, BASE, TOP = 16, 18, 15, 1  # TOP: rows between the line's top and a glyph's top


def png(width, height, rgba):
    raw = b"".join(b"\0" + bytes(rgba[y * width * 4:(y + 1) * width * 4]) for y in range(height))
    chunk = lambda kind, data: struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main(out_dir):
    chars = list(FACE)
    width, height = COLS * CELL_W, -(-len(chars) // COLS) * CELL_H
    rgba = bytearray(width * height * 4)
    for i in range(width * height):
        rgba[i * 4:i * 4 + 3] = b"\xff\xff\xff"
    glyphs = []
    for n, ch in enumerate(chars):
        cx, cy = (n % COLS) * CELL_W, (n // COLS) * CELL_H
        for r, row in enumerate(FACE[ch]):
            for c, bit in enumerate(row):
                if bit == "1":
                    for dy in range(PIXEL):
                        for dx in range(PIXEL):
                            rgba[((cy + r * PIXEL + dy) * width + cx + c * PIXEL + dx) * 4 + 3] = 255
        glyphs.append({"char": ch, "x": cx, "y": cy, "width": 5 * PIXEL, "height": 7 * PIXEL,
                       "offsetX": 1, "offsetY": TOP, "advance": 6 * PIXEL})
    glyphs.append({"char": " ", "x": 0, "y": 0, "width": 0, "height": 0, "advance": 4 * PIXEL})
    with open(os.path.join(out_dir, "digits.png"), "wb") as f:
        f.write(png(width, height, rgba))
    with open(os.path.join(out_dir, "digits.json"), "w") as f:
        json.dump({"size": SIZE, "lineHeight": LINE_HEIGHT, "base": BASE, "glyphs": glyphs}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "../../content/resources/ui"))
