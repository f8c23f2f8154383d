#!/usr/bin/env python3
"""Prints the expected ease values used by EaseTableTests, in double precision, straight from the
written formulas (independent of the C# code). Run: python3 ease_table.py"""
import math

PI = math.pi
H = PI / 2
T = 13 * PI / 2


def bounce_out(p):
    if p < 4 / 11:
        return 121 * p * p / 16
    if p < 8 / 11:
        return 363 / 40 * p * p - 99 / 10 * p + 17 / 5
    if p < 9 / 10:
        return 4356 / 361 * p * p - 35442 / 1805 * p + 16061 / 1805
    return 54 / 5 * p * p - 513 / 25 * p + 268 / 25


def bounce_in(p):
    return 1 - bounce_out(1 - p)


def back(f):
    return f ** 3 - f * math.sin(f * PI)


F = [
    ("Linear", lambda p: p),
    ("QuadIn", lambda p: p * p),
    ("QuadOut", lambda p: -p * (p - 2)),
    ("QuadOutIn", lambda p: 2 * p * p if p < 0.5 else -2 * p * p + 4 * p - 1),
    ("CubicIn", lambda p: p ** 3),
    ("CubicOut", lambda p: (p - 1) ** 3 + 1),
    ("CubicInOut", lambda p: 4 * p ** 3 if p < 0.5 else 0.5 * (2 * p - 2) ** 3 + 1),
    ("QuartIn", lambda p: p ** 4),
    ("QuartOut", lambda p: 1 - (p - 1) ** 4),
    ("QuartInOut", lambda p: 8 * p ** 4 if p < 0.5 else 1 - 8 * (p - 1) ** 4),
    ("QuintIn", lambda p: p ** 5),
    ("QuintOut", lambda p: (p - 1) ** 5 + 1),
    ("QuintInOut", lambda p: 16 * p ** 5 if p < 0.5 else 0.5 * (2 * p - 2) ** 5 + 1),
    ("SineIn", lambda p: math.sin((p - 1) * H) + 1),
    ("SineOut", lambda p: math.sin(p * H)),
    ("SineInOut", lambda p: 0.5 * (1 - math.cos(p * PI))),
    ("CircIn", lambda p: 1 - math.sqrt(1 - p * p)),
    ("CircOut", lambda p: math.sqrt((2 - p) * p)),
    ("CircInOut", lambda p: 0.5 * (1 - math.sqrt(1 - 4 * p * p)) if p < 0.5 else 0.5 * (math.sqrt(-(2 * p - 3) * (2 * p - 1)) + 1)),
    ("ExpoIn", lambda p: 0.0 if p == 0 else 2 ** (10 * (p - 1))),
    ("ExpoOut", lambda p: 1.0 if p == 1 else 1 - 2 ** (-10 * p)),
    ("ExpoInOut", lambda p: p if p in (0, 1) else (0.5 * 2 ** (20 * p - 10) if p < 0.5 else 1 - 0.5 * 2 ** (10 - 20 * p))),
    ("ElasticIn", lambda p: math.sin(T * p) * 2 ** (10 * (p - 1))),
    ("ElasticOut", lambda p: math.sin(-T * (p + 1)) * 2 ** (-10 * p) + 1),
    ("ElastinInOut", lambda p: 0.5 * math.sin(T * 2 * p) * 2 ** (10 * (2 * p - 1)) if p < 0.5
        else 0.5 * (math.sin(-T * 2 * p) * 2 ** (-10 * (2 * p - 1)) + 2)),
    ("BackIn", lambda p: back(p)),
    ("BackOut", lambda p: 1 - back(1 - p)),
    ("BackInOut", lambda p: 0.5 * back(2 * p) if p < 0.5 else 0.5 * (1 - back(2 - 2 * p)) + 0.5),
    ("BounceIn", bounce_in),
    ("BounceOut", bounce_out),
    ("BounceInOut", lambda p: 0.5 * bounce_in(2 * p) if p < 0.5 else 0.5 * bounce_out(2 * p - 1) + 0.5),
]

# One row per function: the values at p = 0, 0.25, 0.5, 0.75, 1, and a mask with "=" where the
# formula gives exactly 0 or 1 (those must come out exact in single precision too).
for name, f in F:
    ys = [f(p) for p in (0, 0.25, 0.5, 0.75, 1)]
    values = ", ".join(format(round(y, 9) + 0.0, ".9f").rstrip("0").rstrip(".") or "0" for y in ys)
    mask = "".join("=" if y in (0.0, 1.0) else "~" for y in ys)
    print(f'        {{ Ease.Type.{name}, new[] {{ {values} }}, "{mask}" }},')
