"""Fails unless a PNG holds more than one colour (a blank window would be one)."""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import png


def main(path):
    width, height, rows = png.read(path)
    colours = set()
    for y in range(0, height, 8):
        for x in range(0, width, 8):
            colours.add(bytes(rows[y][x * 3:x * 3 + 3]))
    print(f"screenshot {width}x{height}, {len(colours)} sampled colours")
    if len(colours) < 2:
        sys.exit("screenshot is a single colour")


main(sys.argv[1])
