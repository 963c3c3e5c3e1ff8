#!/usr/bin/env python3
"""Draws the game's interface pictures from simple shapes into content/pictures/ (run from the repository root).

Every picture is made here from circles, rounded boxes and polygons, drawn four times larger and averaged down for
soft edges, then written as a small PNG with only the standard library.
"""
import math
import os
import struct
import zlib

SS = 4  # supersampling factor


def hexcol(h, a=255):
    h = h.lstrip('#')
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), int(h[6:8], 16) if len(h) == 8 else a)


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.W, self.H = w * SS, h * SS
        self.px = [(0, 0, 0, 0)] * (self.W * self.H)

    def _blend(self, i, c):
        r, g, b, a = c
        if a == 255:
            self.px[i] = c
            return
        R, G, B, A = self.px[i]
        fa = a / 255.0
        oa = fa + (A / 255.0) * (1 - fa)
        if oa <= 0:
            return
        mix = lambda s, d: int((s * fa + d * (A / 255.0) * (1 - fa)) / oa)
        self.px[i] = (mix(r, R), mix(g, G), mix(b, B), int(oa * 255))

    def fill(self, inside, color, box=None):
        c = hexcol(color) if isinstance(color, str) else color
        x0, y0, x1, y1 = box if box else (0, 0, self.w, self.h)
        for Y in range(max(0, int(y0 * SS)), min(self.H, int(math.ceil(y1 * SS)))):
            y = (Y + 0.5) / SS
            for X in range(max(0, int(x0 * SS)), min(self.W, int(math.ceil(x1 * SS)))):
                if inside((X + 0.5) / SS, y):
                    self._blend(Y * self.W + X, c)

    def circle(self, cx, cy, r, color):
        self.fill(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, color, (cx - r, cy - r, cx + r, cy + r))

    def ellipse(self, cx, cy, rx, ry, color):
        self.fill(lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1, color, (cx - rx, cy - ry, cx + rx, cy + ry))

    def rbox(self, x0, y0, x1, y1, r, color):
        def inside(x, y):
            dx = max(x0 + r - x, 0, x - (x1 - r))
            dy = max(y0 + r - y, 0, y - (y1 - r))
            return dx * dx + dy * dy <= r * r
        self.fill(inside, color, (x0, y0, x1, y1))

    def poly(self, pts, color):
        def inside(x, y):
            n, c = len(pts), False
            j = n - 1
            for i in range(n):
                xi, yi = pts[i]
                xj, yj = pts[j]
                if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                    c = not c
                j = i
            return c
        xs, ys = [p[0] for p in pts], [p[1] for p in pts]
        self.fill(inside, color, (min(xs), min(ys), max(xs), max(ys)))

    def cut(self, inside):
        """Makes the pixels inside a shape transparent again (a bite out of a treat)."""
        for Y in range(self.H):
            y = (Y + 0.5) / SS
            for X in range(self.W):
                if inside((X + 0.5) / SS, y):
                    self.px[Y * self.W + X] = (0, 0, 0, 0)

    def save(self, path):
        rows = []
        for y in range(self.h):
            row = bytearray([0])
            for x in range(self.w):
                acc = [0, 0, 0, 0]
                for sy in range(SS):
                    for sx in range(SS):
                        r, g, b, a = self.px[(y * SS + sy) * self.W + x * SS + sx]
                        acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
                n = SS * SS
                a = acc[3]
                row += bytes([acc[0] // a, acc[1] // a, acc[2] // a, a // n] if a else [0, 0, 0, 0])
            rows.append(bytes(row))
        raw = b''.join(rows)

        def chunk(t, d):
            return struct.pack('>I', len(d)) + t + d + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
        png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b'')
        with open(path, 'wb') as f:
            f.write(png)


def cake(half):
    c = Canvas(120, 100)
    c.ellipse(60, 88, 52, 9, '#d9d2e9')              # plate
    c.rbox(16, 46, 104, 86, 8, '#f7a8c8')            # sponge
    c.rbox(16, 62, 104, 68, 2, '#fff3f8')            # cream layer
    c.rbox(12, 36, 108, 52, 8, '#fffaf0')            # icing
    for x in (24, 44, 64, 84, 100):
        c.circle(x, 52, 5, '#fffaf0')                # drips
    c.rbox(56, 12, 64, 38, 3, '#7ad0f5')             # candle
    c.ellipse(60, 8, 4, 7, '#ffb703')                # flame
    c.circle(34, 34, 5, '#e63946')                   # cherries
    c.circle(86, 34, 5, '#e63946')
    if half:
        c.cut(lambda x, y: x > 60 and y < 87)
        for (x, y) in ((70, 80), (78, 84), (88, 79), (96, 85)):
            c.circle(x, y, 3, '#f7a8c8')              # crumbs
        c.rbox(58, 46, 62, 86, 1, '#e58cb1')         # cut face
    return c


def chili(half):
    c = Canvas(140, 70)
    body = [(14, 30), (30, 22), (60, 20), (92, 24), (118, 34), (132, 50), (124, 54), (100, 46), (70, 44), (40, 46), (20, 42)]
    c.poly(body, '#e63946')
    c.poly([(30, 26), (60, 24), (90, 28), (60, 30)], '#ff8c8c')   # shine
    c.poly([(4, 22), (16, 24), (22, 34), (12, 38), (6, 32)], '#2f9e44')  # cap
    c.rbox(0, 18, 10, 24, 2, '#2f9e44')             # stem
    if half:
        c.cut(lambda x, y: x > 72)
        for (x, y) in ((80, 40), (88, 46), (96, 38)):
            c.circle(x, y, 3, '#e63946')
    return c


def tab(fill, edge):
    c = Canvas(64, 64)
    c.rbox(0, 0, 64, 64, 16, edge)
    c.rbox(4, 4, 60, 60, 13, fill)
    c.rbox(8, 8, 56, 22, 7, '#ffffff55')
    return c


def poppy():
    c = Canvas(160, 200)
    c.rbox(76, 100, 84, 200, 3, '#2f9e44')            # stem
    c.ellipse(56, 160, 22, 9, '#40c057')              # leaves
    c.ellipse(104, 146, 22, 9, '#40c057')
    for a in range(5):
        ang = a * 2 * math.pi / 5 - math.pi / 2
        c.circle(80 + 42 * math.cos(ang), 72 + 42 * math.sin(ang), 34, '#e8505b')
    c.circle(80, 72, 30, '#ffd8a8')                   # face
    c.circle(70, 66, 4, '#3d2c5e')
    c.circle(90, 66, 4, '#3d2c5e')
    c.circle(62, 78, 5, '#ff9aa2aa')
    c.circle(98, 78, 5, '#ff9aa2aa')
    c.fill(lambda x, y: (x - 80) ** 2 + (y - 76) ** 2 <= 144 and (x - 80) ** 2 + (y - 72) ** 2 >= 110 and y > 76, '#3d2c5e', (60, 70, 100, 95))
    return c


def star_points(cx, cy, outer, inner):
    pts = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / 5
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def badge(ring, fill, mark):
    c = Canvas(96, 96)
    c.circle(48, 48, 46, ring)
    c.circle(48, 48, 38, fill)
    mark(c)
    return c


def lock(c):
    c.fill(lambda x, y: 144 <= (x - 48) ** 2 + (y - 40) ** 2 <= 324 and y < 44, '#6c6f7d', (28, 20, 68, 46))
    c.rbox(30, 42, 66, 70, 5, '#6c6f7d')
    c.circle(48, 54, 5, '#e9ecef')
    c.rbox(46, 54, 50, 64, 1, '#e9ecef')


def tick(c):
    c.poly([(28, 50), (36, 42), (44, 52), (64, 30), (72, 38), (44, 66)], '#7a3d00')


PICTURES = {
    'cake': lambda: cake(False),
    'cake-half': lambda: cake(True),
    'chili': lambda: chili(False),
    'chili-half': lambda: chili(True),
    'tab-idle': lambda: tab('#ffe8c7', '#e0b884'),
    'tab-hover': lambda: tab('#fff3df', '#f0a95a'),
    'tab-active': lambda: tab('#ffd166', '#e08a1e'),
    'poppy': poppy,
    'badge-earned': lambda: badge('#f08c00', '#ffd43b', tick),
    'badge-locked': lambda: badge('#adb5bd', '#dee2e6', lock),
    'unicoin': lambda: badge('#b197fc', '#e5dbff', lambda c: c.poly(star_points(48, 50, 30, 13), '#7048e8')),
}


if __name__ == '__main__':
    out = os.path.join('content', 'pictures')
    os.makedirs(out, exist_ok=True)
    for name, make in PICTURES.items():
        make().save(os.path.join(out, name + '.png'))
        print(name)
