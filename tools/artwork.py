#!/usr/bin/env python3
"""Draws Oche's pictures as SVG: the icons and logo (white line art) and the frames of the two clips.

Used by make-images.sh and make-clips.sh, which rasterise the SVG with rsvg-convert. Standard library only.

    python3 tools/artwork.py icons DIR        one SVG per picture, DIR/<name>.svg
    python3 tools/artwork.py splash DIR       DIR/frame_000.svg ...
    python3 tools/artwork.py celebration DIR  DIR/frame_000.svg ...
    python3 tools/artwork.py app-icon DIR     DIR/oche.svg, the desktop's icon
"""
import math
import os
import random
import sys

WHITE = "#FFFFFF"
BACKGROUND = "#0B0F14"
RED = "#E0393E"
GREEN = "#1FA35C"
GOLD = "#F4C24D"

STROKE = 14  # icon line width at 256 px


def fmt(v):
    return f"{v:.2f}".rstrip("0").rstrip(".")


def svg(width, height, body, background=None):
    bg = f'<rect width="{width}" height="{height}" fill="{background}"/>' if background else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" '
            f'viewBox="0 0 {width} {height}">{bg}{body}</svg>\n')


def lines(stroke=STROKE, color=WHITE, extra=""):
    """Opening tag of a group drawn as round-capped, round-joined outlines."""
    return (f'<g fill="none" stroke="{color}" stroke-width="{fmt(stroke)}" stroke-linecap="round" '
            f'stroke-linejoin="round"{extra}>')


def polar(cx, cy, r, degrees):
    a = math.radians(degrees)
    return cx + r * math.cos(a), cy + r * math.sin(a)


def arc(cx, cy, r, start, end):
    """Path data of a circular arc from angle start to end (degrees, clockwise on screen)."""
    x0, y0 = polar(cx, cy, r, start)
    x1, y1 = polar(cx, cy, r, end)
    large = 1 if (end - start) % 360 > 180 else 0
    return f"M {fmt(x0)} {fmt(y0)} A {fmt(r)} {fmt(r)} 0 {large} 1 {fmt(x1)} {fmt(y1)}"


# ---------------------------------------------------------------------------------------------------------
# The word OCHE, in round-capped strokes on a grid of letter height h. The O is left to the caller (it is
# drawn as a target), so these give the letters C, H and E and the place of each.

def word_layout(x, h):
    """Left edges and widths of O, C, H, E for a word starting at x with letter height h."""
    widths = [h, 0.9 * h, 0.78 * h, 0.66 * h]  # the C reaches 0.9 h: its arc ends lie past its centre
    gap = 0.2 * h
    out, left = [], x
    for w in widths:
        out.append((left, w))
        left += w + gap
    return out, left - gap - x


def letters_che(layout, top, h, w):
    """Path data of C, H and E; w is the stroke width (strokes sit inside the h-high box)."""
    (cx_, cw), (hx, hw), (ex, ew) = layout[1], layout[2], layout[3]
    half = w / 2
    r = (h - w) / 2
    cy = top + h / 2
    c = arc(cx_ + h / 2, cy, r, 42, 318)
    x0, x1 = hx + half, hx + hw - half
    hh = (f"M {fmt(x0)} {fmt(top + half)} V {fmt(top + h - half)} "
          f"M {fmt(x1)} {fmt(top + half)} V {fmt(top + h - half)} M {fmt(x0)} {fmt(cy)} H {fmt(x1)}")
    e0, e1 = ex + half, ex + ew - half
    e = (f"M {fmt(e1)} {fmt(top + half)} H {fmt(e0)} V {fmt(top + h - half)} H {fmt(e1)} "
         f"M {fmt(e0)} {fmt(cy)} H {fmt(e1 - 0.1 * h)}")
    return c, hh, e


def dart(tip_x, tip_y, angle, length, color=WHITE, flight=WHITE, scale_w=1.0):
    """A dart whose tip is at (tip_x, tip_y), pointing along angle (degrees) from its tail to its tip."""
    # drawn pointing right with the tip at the origin, then turned and moved
    L = length
    w = scale_w
    body = (
        f'<line x1="{fmt(-0.16 * L)}" y1="0" x2="0" y2="0" stroke="{color}" stroke-width="{fmt(0.045 * L * w)}" '
        f'stroke-linecap="round"/>'
        f'<line x1="{fmt(-0.52 * L)}" y1="0" x2="{fmt(-0.18 * L)}" y2="0" stroke="{color}" '
        f'stroke-width="{fmt(0.11 * L * w)}" stroke-linecap="round"/>'
        f'<line x1="{fmt(-0.80 * L)}" y1="0" x2="{fmt(-0.52 * L)}" y2="0" stroke="{color}" '
        f'stroke-width="{fmt(0.05 * L * w)}" stroke-linecap="round"/>'
        f'<path d="M {fmt(-0.72 * L)} 0 L {fmt(-0.86 * L)} {fmt(-0.16 * L)} L {fmt(-L)} {fmt(-0.16 * L)} '
        f'L {fmt(-0.92 * L)} 0 L {fmt(-L)} {fmt(0.16 * L)} L {fmt(-0.86 * L)} {fmt(0.16 * L)} Z" '
        f'fill="{flight}" stroke="{flight}" stroke-width="{fmt(0.02 * L)}" stroke-linejoin="round"/>'
    )
    return f'<g transform="translate({fmt(tip_x)} {fmt(tip_y)}) rotate({fmt(angle)})">{body}</g>'


# ---------------------------------------------------------------------------------------------------------
# Icons: 256 x 256, white outlines of width 14 on a transparent ground.

def gear_path(cx, cy, r_out, r_in, teeth, top_frac=0.42):
    """Outline of a toothed wheel: teeth flat-topped, between radius r_in and r_out."""
    pts = []
    step = 360 / teeth
    for i in range(teeth):
        a = i * step - 90
        half_top = step * top_frac / 2
        half_base = step * (top_frac + 0.2) / 2
        pts += [polar(cx, cy, r_in, a - step / 2 + 0.0001),
                polar(cx, cy, r_in, a - half_base), polar(cx, cy, r_out, a - half_top),
                polar(cx, cy, r_out, a + half_top), polar(cx, cy, r_in, a + half_base)]
    return "M " + " L ".join(f"{fmt(x)} {fmt(y)}" for x, y in pts) + " Z"


def icon_gamesetup():
    # three sliders, each knob breaking its track
    rows = [(76, 92), (128, 168), (180, 116)]
    parts = []
    for y, kx in rows:
        r = 17
        parts.append(f'<path d="M 36 {y} H {kx - r - 9} M {kx + r + 9} {y} H 220"/>')
        parts.append(f'<circle cx="{kx}" cy="{y}" r="{r}"/>')
    return lines() + "".join(parts) + "</g>"


def icon_players():
    front = '<circle cx="164" cy="94" r="31"/><path d="M 102 216 V 206 A 62 62 0 0 1 226 206 V 216"/>'
    back = '<circle cx="76" cy="82" r="25"/><path d="M 24 194 V 186 A 54 54 0 0 1 116 148"/>'
    # the one behind, on the left, is cleared around the one in front
    return cleared(lines() + back + "</g>", front) + lines() + front + "</g>"


def icon_instructions():
    return (lines() + '<circle cx="128" cy="128" r="100"/>'
            '<path d="M 128 118 V 186"/></g>'
            f'<circle cx="128" cy="80" r="11" fill="{WHITE}"/>')


def icon_quickplay():
    return lines() + '<path d="M 150 24 L 62 146 H 126 L 106 232 L 194 110 H 130 Z"/></g>'


def globe(cx, cy, r):
    lat = r * 0.5
    half = math.sqrt(r * r - lat * lat)
    return (f'<circle cx="{cx}" cy="{cy}" r="{r}"/>'
            f'<ellipse cx="{cx}" cy="{cy}" rx="{fmt(r * 0.44)}" ry="{r}"/>'
            f'<path d="M {fmt(cx - r)} {cy} H {fmt(cx + r)} '
            f'M {fmt(cx - half)} {fmt(cy - lat)} H {fmt(cx + half)} '
            f'M {fmt(cx - half)} {fmt(cy + lat)} H {fmt(cx + half)}"/>')


def icon_language():
    return lines() + globe(128, 128, 100) + "</g>"


def icon_settings():
    return (lines() + f'<path d="{gear_path(128, 128, 106, 82, 8, 0.5)}"/>'
            '<circle cx="128" cy="128" r="32"/></g>')


def icon_back():
    return lines() + '<path d="M 212 128 H 48 M 110 66 L 48 128 L 110 190"/></g>'


def icon_board():
    cx = cy = 128
    parts = [lines(), f'<circle cx="{cx}" cy="{cy}" r="104"/>', f'<circle cx="{cx}" cy="{cy}" r="62"/>']
    for i in range(10):  # segment edges of the outer field, every other one of twenty
        a = i * 36 - 90 + 9
        x0, y0 = polar(cx, cy, 62, a)
        x1, y1 = polar(cx, cy, 104, a)
        parts.append(f'<path d="M {fmt(x0)} {fmt(y0)} L {fmt(x1)} {fmt(y1)}"/>')
    parts.append(f'<circle cx="{cx}" cy="{cy}" r="24"/></g>')
    parts.append(f'<circle cx="{cx}" cy="{cy}" r="8" fill="{WHITE}"/>')
    return "".join(parts)


def icon_website():
    # a globe with a pointer over its lower right, cleared around the pointer
    pointer = "M 150 138 L 150 232 L 174 208 L 190 240 L 206 232 L 190 200 L 222 198 Z"
    return ('<defs><mask id="cut" maskUnits="userSpaceOnUse" x="0" y="0" width="256" height="256">'
            '<rect width="256" height="256" fill="white"/>'
            f'<path d="{pointer}" fill="black" stroke="black" stroke-width="{STROKE * 3}" '
            'stroke-linejoin="round"/></mask></defs>'
            f'<g mask="url(#cut)">{lines()}{globe(112, 112, 86)}</g></g>'
            f'{lines()}<path d="{pointer}"/></g>')


def icon_social_f():
    # a speech bubble with three dots
    bubble = ("M 64 44 H 192 A 36 36 0 0 1 228 80 V 148 A 36 36 0 0 1 192 184 H 120 L 72 222 "
              "V 184 H 64 A 36 36 0 0 1 28 148 V 80 A 36 36 0 0 1 64 44 Z")
    dots = "".join(f'<circle cx="{x}" cy="114" r="11" fill="{WHITE}"/>' for x in (86, 128, 170))
    return lines() + f'<path d="{bubble}"/></g>' + dots


def icon_social_t():
    # a megaphone with two sound arcs
    return (lines() +
            '<path d="M 74 100 L 160 56 V 200 L 74 156 Z"/>'
            '<rect x="34" y="100" width="40" height="56" rx="8"/>'
            '<path d="M 84 161 L 94 206 H 116 L 110 176"/>'
            f'<path d="{arc(150, 128, 50, -40, 40)}"/>'
            f'<path d="{arc(150, 128, 82, -38, 38)}"/>'
            "</g>")


def icon_social_i():
    # a box camera: body, raised top with a shutter button, lens
    body = ("M 52 84 H 92 L 106 60 H 150 L 164 84 H 204 A 24 24 0 0 1 228 108 V 192 A 24 24 0 0 1 204 216 "
            "H 52 A 24 24 0 0 1 28 192 V 108 A 24 24 0 0 1 52 84 Z")
    return (lines() + f'<path d="{body}"/>'
            '<circle cx="128" cy="150" r="40"/>'
            '<path d="M 54 60 H 72"/></g>')


def icon_privacy():
    shield = "M 128 22 L 212 52 V 118 C 212 172 178 212 128 236 C 78 212 44 172 44 118 V 52 Z"
    return (lines() + f'<path d="{shield}"/>'
            '<rect x="94" y="118" width="68" height="56" rx="10"/>'
            '<path d="M 108 118 V 102 A 20 20 0 0 1 148 102 V 118"/></g>'
            f'<circle cx="128" cy="146" r="8" fill="{WHITE}"/>')


def icon_sound():
    return (lines() +
            '<path d="M 30 102 H 70 L 122 56 V 200 L 70 154 H 30 Z"/>'
            f'<path d="{arc(124, 128, 46, -42, 42)}"/>'
            f'<path d="{arc(124, 128, 84, -44, 44)}"/>'
            "</g>")


def icon_music():
    # two beamed eighth notes
    return (lines() +
            '<path d="M 102 184 V 60 L 206 36 V 160"/>'
            '<path d="M 102 92 L 206 68" stroke-linecap="butt"/></g>'
            f'<ellipse cx="80" cy="186" rx="30" ry="23" transform="rotate(-20 80 186)" fill="{WHITE}"/>'
            f'<ellipse cx="184" cy="162" rx="30" ry="23" transform="rotate(-20 184 162)" fill="{WHITE}"/>')


_masks = [0]


def cleared(drawing, around, size=256):
    """drawing, with a gap of one line width cleared around the outlines in around (SVG of strokes)."""
    _masks[0] += 1
    mid = f"clear{_masks[0]}"
    return (f'<defs><mask id="{mid}" maskUnits="userSpaceOnUse" x="0" y="0" width="{size}" height="{size}">'
            f'<rect width="{size}" height="{size}" fill="white"/>'
            f'<g fill="none" stroke="black" stroke-width="{STROKE * 3}" stroke-linecap="round" '
            f'stroke-linejoin="round">{around}</g></mask></defs>'
            f'<g mask="url(#{mid})">{drawing}</g>')


SLASH = '<path d="M 40 40 L 216 216"/>'


def slashed(drawing):
    """An "off" look: the drawing struck through from top left to bottom right."""
    return cleared(drawing, SLASH) + lines() + SLASH + "</g>"


def icon_dartsound_on():
    return icon_sound()


def icon_dartsound_off():
    # the speaker, and a cross where the waves were
    return (lines() + '<path d="M 30 102 H 70 L 122 56 V 200 L 70 154 H 30 Z"/>'
            '<path d="M 160 100 L 216 156 M 216 100 L 160 156"/></g>')


def icon_music_on():
    return icon_music()


def icon_music_off():
    return slashed(icon_music())


def icon_bounce():
    # the board's face on the right; a dart's path strikes it and springs back, ending in an arrowhead
    return (lines() + '<path d="M 214 36 V 220"/>'
            '<path d="M 34 206 L 184 132 L 70 62"/>'
            '<path d="M 70 62 L 118 62 M 70 62 L 92 104"/></g>')


def icon_missed():
    # a target, and a dart's path that sails over it and past
    return (lines() + '<circle cx="100" cy="160" r="64"/>'
            '<path d="M 30 112 C 60 20 170 6 222 100"/>'
            '<path d="M 222 100 L 226 52 M 222 100 L 180 86"/></g>'
            f'<circle cx="100" cy="160" r="14" fill="{WHITE}"/>')


def icon_statistics():
    return (lines() + '<path d="M 28 220 H 228"/>'
            '<rect x="48" y="138" width="40" height="82" rx="8"/>'
            '<rect x="108" y="86" width="40" height="134" rx="8"/>'
            '<rect x="168" y="36" width="40" height="184" rx="8"/></g>')


def icon_rules():
    # a page with a list
    parts = [lines(), '<rect x="44" y="24" width="168" height="208" rx="22"/>',
             '<path d="M 110 82 H 176 M 110 128 H 176 M 110 174 H 152"/></g>']
    parts += [f'<circle cx="82" cy="{y}" r="10" fill="{WHITE}"/>' for y in (82, 128, 174)]
    return "".join(parts)


def link_waves():
    return (f'<path d="{arc(128, 128, 48, -40, 40)}"/><path d="{arc(128, 128, 48, 140, 220)}"/>'
            f'<path d="{arc(128, 128, 90, -38, 38)}"/><path d="{arc(128, 128, 90, 142, 218)}"/>')


def icon_ble_connected():
    # a radio link to the board: a point sending both ways
    return lines() + link_waves() + f'</g><circle cx="128" cy="128" r="17" fill="{WHITE}"/>'


def icon_ble_disconnected():
    return slashed(icon_ble_connected())


def bullseye():
    """512 x 512, in colour: the bull, a dart in it, and a few rays around."""
    c = 256
    rays = []
    for k in range(12):
        x0, y0 = polar(c, c, 200, k * 30 + 15)
        x1, y1 = polar(c, c, 236 if k % 2 else 222, k * 30 + 15)
        rays.append(f"M {fmt(x0)} {fmt(y0)} L {fmt(x1)} {fmt(y1)}")
    return (f'<path d="{" ".join(rays)}" stroke="{GOLD}" stroke-width="16" stroke-linecap="round"/>'
            f'<circle cx="{c}" cy="{c}" r="168" fill="none" stroke="{WHITE}" stroke-width="12"/>'
            f'<circle cx="{c}" cy="{c}" r="140" fill="{GREEN}"/>'
            f'<circle cx="{c}" cy="{c}" r="62" fill="{RED}"/>'
            + dart(c, c, 50, 250))


def busted():
    """512 x 512, in colour: a dart struck through by a red no-entry sign."""
    sign = '<circle cx="256" cy="256" r="196"/><path d="M 117 117 L 395 395"/>'
    _masks[0] += 1
    mid = f"clear{_masks[0]}"
    return (f'<defs><mask id="{mid}" maskUnits="userSpaceOnUse" x="0" y="0" width="512" height="512">'
            '<rect width="512" height="512" fill="white"/>'
            f'<path d="M 117 117 L 395 395" stroke="black" stroke-width="84" stroke-linecap="round"/></mask></defs>'
            f'<g mask="url(#{mid})">{dart(372, 140, -45, 320)}</g>'  # pointing up and to the right
            f'<g fill="none" stroke="{RED}" stroke-width="40" stroke-linecap="round">{sign}</g>')



def logo():
    # OCHE with the O as a target, a dart in its bull, and the throw line beneath
    h, w = 112, 26
    layout, total = word_layout(0, h)
    x = (512 - total) / 2
    layout, _ = word_layout(x, h)
    top = 52
    ox, _ = layout[0]
    ocx, ocy = ox + h / 2, top + h / 2
    c, hh, e = letters_che(layout, top, h, w)
    return (lines(w) + f'<circle cx="{fmt(ocx)}" cy="{fmt(ocy)}" r="{fmt((h - w) / 2)}"/>'
            f'<path d="{c}"/><path d="{hh}"/><path d="{e}"/></g>'
            f'<circle cx="{fmt(ocx)}" cy="{fmt(ocy)}" r="9" fill="{WHITE}"/>'
            f'{lines(12)}<path d="M {fmt(x + 6)} 212 H {fmt(x + total - 6)}"/></g>')


ICONS = {
    "icon_gamesetup": icon_gamesetup, "icon_players": icon_players, "icon_instructions": icon_instructions,
    "icon_quickplay": icon_quickplay, "icon_language": icon_language, "icon_settings": icon_settings,
    "icon_back": icon_back, "icon_board": icon_board, "icon_website": icon_website,
    "icon_social_f": icon_social_f, "icon_social_t": icon_social_t, "icon_social_i": icon_social_i,
    "icon_privacy": icon_privacy, "icon_sound": icon_sound, "icon_music": icon_music,
    "icon_dartsound_on": icon_dartsound_on, "icon_dartsound_off": icon_dartsound_off,
    "icon_music_on": icon_music_on, "icon_music_off": icon_music_off,
    "icon_bounce": icon_bounce, "icon_missed": icon_missed, "icon_statistics": icon_statistics,
    "icon_rules": icon_rules, "icon_ble_connected": icon_ble_connected,
    "icon_ble_disconnected": icon_ble_disconnected,
}
# these also get a 45 % "_inactive" copy: the pressed social buttons
DIMMED = ("icon_social_f", "icon_social_t", "icon_social_i")
# the miss and bounce-out buttons keep working after their first use: their "_inactive" copy is the same
# icon at full strength with a small check mark, so it reads "used" and never "switched off"
USED = ("icon_bounce", "icon_missed")
CHECK = (f'<circle cx="214" cy="214" r="38" fill="{WHITE}"/>'
         '<path d="M 194 214 L 208 228 L 234 198" fill="none" stroke="#000000" stroke-opacity="0.85" '
         'stroke-width="12" stroke-linecap="round" stroke-linejoin="round"/>')
PICTURES = {"bullseye": bullseye, "busted": busted}  # 512 x 512, in colour


def app_icon():
    """256 x 256, the desktop's icon for the app: the bullseye picture on a rounded tile of the app's ground."""
    return (f'<rect x="8" y="8" width="240" height="240" rx="44" fill="{BACKGROUND}"/>'
            f'<g transform="translate(18 18) scale(0.4648)">{bullseye()}</g>')


def write_icons(out):
    for name, draw in ICONS.items():
        with open(os.path.join(out, name + ".svg"), "w") as f:
            f.write(svg(256, 256, draw()))
    for name in DIMMED:
        with open(os.path.join(out, name + "_inactive.svg"), "w") as f:
            f.write(svg(256, 256, f'<g opacity="0.45">{ICONS[name]()}</g>'))
    for name in USED:
        with open(os.path.join(out, name + "_inactive.svg"), "w") as f:
            f.write(svg(256, 256, ICONS[name]() + CHECK))
    with open(os.path.join(out, "logo.svg"), "w") as f:
        f.write(svg(512, 256, logo()))
    for name, draw in PICTURES.items():
        with open(os.path.join(out, name + ".svg"), "w") as f:
            f.write(svg(512, 512, draw()))


# ---------------------------------------------------------------------------------------------------------
# Clips

def ease_out(t):
    t = min(1.0, max(0.0, t))
    return 1 - (1 - t) ** 3


def ease_in_out(t):
    t = min(1.0, max(0.0, t))
    return t * t * (3 - 2 * t)


SPLASH_FRAMES, SPLASH_W, SPLASH_H = 36, 640, 360


def splash_frame(i):
    """The board rings itself in as the O of OCHE, a dart flies into the bull, then C H E fade up."""
    h, w = 132, 26
    _, total = word_layout(0, h)
    x = (SPLASH_W - total) / 2
    layout, _ = word_layout(x, h)
    top = (SPLASH_H - h) / 2 - 14
    ox, _ = layout[0]
    cx, cy = ox + h / 2, top + h / 2
    r = (h - w) / 2
    parts = []

    # the outer ring: twenty segments, red and green, appearing in turn clockwise from the top (frames 0-11)
    for s in range(20):
        appear = s * 0.55
        o = ease_out((i - appear) / 2.0)
        if o <= 0:
            continue
        a0 = s * 18 - 99 + 1.2
        a1 = a0 + 18 - 2.4
        color = RED if s % 2 == 0 else GREEN
        parts.append(f'<path d="{arc(cx, cy, r, a0, a1)}" fill="none" stroke="{color}" '
                     f'stroke-width="{w}" opacity="{fmt(o)}"/>')
    # a thin white ring inside, drawn round (frames 4-12), then the bull (frames 9-12)
    inner = r - w / 2 - 8
    p = ease_in_out((i - 4) / 8)
    if p > 0:
        circ = 2 * math.pi * inner
        parts.append(f'<circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(inner)}" fill="none" stroke="{WHITE}" '
                     f'stroke-width="3" stroke-dasharray="{fmt(circ * p)} {fmt(circ)}" '
                     f'transform="rotate(-90 {fmt(cx)} {fmt(cy)})"/>')
    b = ease_out((i - 9) / 3)
    if b > 0:
        parts.append(f'<circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(15 * b)}" fill="{GREEN}"/>')
        parts.append(f'<circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(6.5 * b)}" fill="{RED}"/>')

    # the dart: from above left, out of the picture, into the bull at frame 18, then a small wobble
    land = 18
    rest_angle = 50  # tail up and to the left
    if i >= 12:
        if i < land:
            t = (i - 12) / (land - 12)
            t = t * t * 0.3 + t * 0.7  # speeds up a touch as it comes in
            sx, sy = cx - 110, cy - 215  # at the top edge, above and to the left
            # along a shallow curve: a straight line bent upward in the middle
            tx = sx + (cx - sx) * t
            ty = sy + (cy - sy) * t - 24 * math.sin(math.pi * t)
            ang = rest_angle - 10 * (1 - t)
            parts.append(dart(tx, ty, ang, 104))
        else:
            k = i - land
            wobble = 7 * math.exp(-k / 2.2) * math.cos(k * 2.1)
            parts.append(dart(cx, cy, rest_angle + wobble, 104))
            # a flash where it lands
            if k <= 4:
                fr = 12 + 14 * k
                parts.append(f'<circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(fr)}" fill="none" stroke="{WHITE}" '
                             f'stroke-width="{fmt(6 - k)}" opacity="{fmt(0.8 * (1 - k / 5))}"/>')

    # C H E fade up and settle (frames 20-30), the throw line draws under the word (frames 24-32)
    o = ease_in_out((i - 20) / 10)
    if o > 0:
        c, hh, e = letters_che(layout, top, h, w)
        dx = 18 * (1 - ease_out((i - 20) / 10))
        parts.append(f'<g transform="translate({fmt(dx)} 0)" opacity="{fmt(o)}">{lines(w)}'
                     f'<path d="{c}"/><path d="{hh}"/><path d="{e}"/></g></g>')
    p = ease_in_out((i - 24) / 8)
    if p > 0:
        y = top + h + 40
        x0 = x + 4
        x1 = x0 + (total - 8) * p
        parts.append(f'<path d="M {fmt(x0)} {fmt(y)} H {fmt(x1)}" stroke="{WHITE}" stroke-width="6" '
                     f'stroke-linecap="round" opacity="0.55"/>')
    return svg(SPLASH_W, SPLASH_H, "".join(parts), BACKGROUND)


CELEBRATION_FRAMES, CELEBRATION_W, CELEBRATION_H, FPS = 48, 480, 270, 12


def celebration_frames():
    """Fireworks and confetti in gold, red and green on the dark ground; the loop joins up seamlessly."""
    rnd = random.Random(180)
    period = CELEBRATION_FRAMES / FPS  # 4 s
    colours = [GOLD, RED, GREEN]
    bursts = []
    for bx, by, t0, col in [(140, 96, 0.0, GOLD), (344, 80, 0.7, RED), (236, 118, 1.45, GREEN),
                            (96, 132, 2.2, RED), (384, 128, 2.75, GOLD), (250, 70, 3.3, GREEN)]:
        sparks = []
        for ring, count, (lo, hi) in ((0, 34, (165, 215)), (1, 18, (80, 110))):
            for k in range(count):
                a = 2 * math.pi * (k + 0.5 * ring + rnd.uniform(-0.25, 0.25)) / count
                c = rnd.choice([col, col, GOLD, WHITE]) if ring == 0 else rnd.choice([GOLD, WHITE])
                sparks.append((a, rnd.uniform(lo, hi), c))
        bursts.append((bx, by, t0, col, sparks))
    confetti = []
    for k in range(46):
        laps = rnd.choice([1, 1, 2])  # whole passes down the picture per loop, so it wraps cleanly
        confetti.append(dict(x=rnd.uniform(0, CELEBRATION_W), y=rnd.uniform(0, CELEBRATION_H + 40), laps=laps,
                             sway=rnd.uniform(6, 16), sways=rnd.choice([1, 2, 3]), phase=rnd.uniform(0, 6.28),
                             spins=rnd.choice([2, 3, 4, 5]), tilt=rnd.uniform(0, 180),
                             w=rnd.uniform(6, 9), h=rnd.uniform(3, 5), colour=colours[k % 3]))
    rocket = 0.45  # seconds a rocket climbs before it bursts
    life = 1.8  # seconds a burst's sparks live
    gravity = 55.0
    frames = []
    for i in range(CELEBRATION_FRAMES):
        t = i / FPS
        parts = []
        for bx, by, t0, col, sparks in bursts:
            tau = (t - (t0 - rocket)) % period  # time since the rocket left, wrapped round the loop
            if tau < rocket:
                q = ease_out(tau / rocket)
                y0 = CELEBRATION_H + 10
                ry = y0 + (by - y0) * q
                tail = ry + 26 * (1 - q) + 8
                parts.append(f'<path d="M {bx} {fmt(tail)} L {bx} {fmt(ry)}" stroke="{col}" stroke-width="3" '
                             f'stroke-linecap="round" opacity="0.85"/>')
                continue
            s = tau - rocket
            if s >= life:
                continue
            fade = (1 - s / life) ** 1.3
            if s < 0.2:
                parts.append(f'<circle cx="{bx}" cy="{by}" r="{fmt(8 + 50 * s)}" fill="{WHITE}" '
                             f'opacity="{fmt(0.55 * (1 - s / 0.2))}"/>')
            for a, v, c in sparks:
                # each spark slows (drag) and falls; drawn as a short streak behind it
                def pos(u):
                    d = v * (1 - math.exp(-u * 1.6)) / 1.6
                    return bx + d * math.cos(a), by + d * math.sin(a) + 0.5 * gravity * u * u
                x1, y1 = pos(s)
                x0, y0 = pos(max(0.0, s - 0.16))
                parts.append(f'<path d="M {fmt(x0)} {fmt(y0)} L {fmt(x1)} {fmt(y1)}" stroke="{c}" '
                             f'stroke-width="{fmt(2.4 * fade + 1.0)}" stroke-linecap="round" '
                             f'opacity="{fmt(0.75 * fade)}"/>'
                             f'<circle cx="{fmt(x1)}" cy="{fmt(y1)}" r="{fmt(2.2 * fade + 0.9)}" fill="{c}" '
                             f'opacity="{fmt(fade)}"/>')
        span = CELEBRATION_H + 40
        for p in confetti:
            f = t / period
            y = (p["y"] + p["laps"] * span * f) % span - 20
            x = p["x"] + p["sway"] * math.sin(2 * math.pi * p["sways"] * f + p["phase"])
            flip = abs(math.cos(2 * math.pi * p["spins"] * f + p["phase"]))
            ang = p["tilt"] + 30 * math.sin(2 * math.pi * p["sways"] * f)
            ww = max(1.0, p["w"] * flip)
            parts.append(f'<rect x="{fmt(-ww / 2)}" y="{fmt(-p["h"] / 2)}" width="{fmt(ww)}" '
                         f'height="{fmt(p["h"])}" fill="{p["colour"]}" opacity="0.9" '
                         f'transform="translate({fmt(x)} {fmt(y)}) rotate({fmt(ang)})"/>')
        frames.append(svg(CELEBRATION_W, CELEBRATION_H, "".join(parts), BACKGROUND))
    return frames


def main():
    what, out = sys.argv[1], sys.argv[2]
    os.makedirs(out, exist_ok=True)
    if what == "icons":
        write_icons(out)
        return
    if what == "app-icon":
        with open(os.path.join(out, "oche.svg"), "w") as f:
            f.write(svg(256, 256, app_icon()))
        return
    if what == "splash":
        frames = [splash_frame(i) for i in range(SPLASH_FRAMES)]
    elif what == "celebration":
        frames = celebration_frames()
    else:
        sys.exit(f"artwork.py: unknown picture set {what!r}")
    for i, frame in enumerate(frames):
        with open(os.path.join(out, f"frame_{i:03d}.svg"), "w") as f:
            f.write(frame)


if __name__ == "__main__":
    main()
