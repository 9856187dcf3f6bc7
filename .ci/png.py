"""Reads and writes 8-bit RGB/RGBA PNGs with the standard library only (the CI machine has no pip packages)."""
import struct, zlib


def read(path):
    """Returns (width, height, rows), each row a bytearray of RGB triples."""
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{path}: not a PNG"
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
            assert depth == 8, f"{path}: {depth}-bit PNGs are not read"
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    bpp = {2: 3, 6: 4, 0: 1, 4: 2}[ctype]
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f == 2:
            for i in range(stride): line[i] = (line[i] + prev[i]) & 255
        elif f != 0:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                if f == 1: line[i] = (line[i] + a) & 255
                elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
                elif f == 4:
                    c = prev[i - bpp] if i >= bpp else 0
                    p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                    line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        prev = line
        if bpp == 3: rows.append(line)
        elif bpp == 4: rows.append(bytearray(b for i, b in enumerate(line) if i % 4 != 3))
        else: rows.append(bytearray(v for v in line[::bpp] for _ in range(3)))
    return width, height, rows


def write(path, width, rows):
    """Writes RGB rows (as read returns them) as a PNG."""
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, len(rows), 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def half(width, rows):
    """Halves an RGB picture: each pixel the mean of a 2x2 block."""
    out = []
    for y in range(0, len(rows) - 1, 2):
        a, b = rows[y], rows[y + 1]
        line = bytearray((width // 2) * 3)
        for x in range(0, (width // 2) * 3, 3):
            i = 2 * x
            for c in range(3):
                line[x + c] = (a[i + c] + a[i + 3 + c] + b[i + c] + b[i + 3 + c] + 2) >> 2
        out.append(line)
    return width // 2, out
