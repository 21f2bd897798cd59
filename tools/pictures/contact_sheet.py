#!/usr/bin/python3
"""One PNG with every picture of a content folder, small and labelled, grouped by folder: to see the
whole look at once, and to compare before and after a redraw.

    /usr/bin/python3 tools/pictures/contact_sheet.py OUT.png [CONTENT_DIR]   (default: content)

Transparent pictures are shown on a grey checkerboard, so what is see-through is visible; each label
gives the picture's name and its size in pixels.
"""
import os
import sys

from PIL import Image, ImageDraw, ImageFont

CELL_W, CELL_H = 150, 96      # the room for one picture's thumbnail
LABEL_H = 26                  # two small lines beneath it
PAD = 8
COLUMNS = 8
FONT_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"


def font(size):
    try:
        return ImageFont.truetype(FONT_PATH, size)
    except OSError:
        return ImageFont.load_default()


def checker(w, h, step=8):
    board = Image.new("RGB", (w, h), (96, 96, 104))
    draw = ImageDraw.Draw(board)
    for y in range(0, h, step):
        for x in range((y // step) % 2 * step, w, step * 2):
            draw.rectangle((x, y, x + step - 1, y + step - 1), fill=(128, 128, 136))
    return board


def thumbnail(path):
    picture = Image.open(path)
    size = picture.size
    picture = picture.convert("RGBA")
    picture.thumbnail((CELL_W, CELL_H), Image.LANCZOS)
    ground = checker(*picture.size)
    ground.paste(picture, (0, 0), picture)
    return ground, size


def pictures(root):
    groups = {}
    for folder, _, files in os.walk(root):
        for name in files:
            if name.lower().endswith(".png"):
                rel = os.path.relpath(folder, root)
                groups.setdefault(rel, []).append(name)
    return [(folder, sorted(groups[folder], key=str.lower)) for folder in sorted(groups)]


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "contact.png"
    root = sys.argv[2] if len(sys.argv) > 2 else "content"
    groups = pictures(root)
    head, small = font(16), font(10)
    cell_w, cell_h = CELL_W + PAD, CELL_H + LABEL_H + PAD
    height = PAD
    for _, names in groups:
        height += 24 + -(-len(names) // COLUMNS) * cell_h
    width = PAD + COLUMNS * cell_w
    sheet = Image.new("RGB", (width, height + PAD), (24, 26, 34))
    draw = ImageDraw.Draw(sheet)
    y = PAD
    total = 0
    for folder, names in groups:
        draw.text((PAD, y + 3), f"{folder}/  ({len(names)})", fill=(232, 224, 204), font=head)
        y += 24
        for i, name in enumerate(names):
            x0 = PAD + (i % COLUMNS) * cell_w
            y0 = y + (i // COLUMNS) * cell_h
            thumb, (w, h) = thumbnail(os.path.join(root, folder, name))
            sheet.paste(thumb, (x0 + (CELL_W - thumb.width) // 2, y0 + (CELL_H - thumb.height) // 2))
            draw.text((x0, y0 + CELL_H + 2), name[:-4][:24], fill=(232, 224, 204), font=small)
            draw.text((x0, y0 + CELL_H + 13), f"{w}×{h}", fill=(140, 146, 160), font=small)
            total += 1
        y += -(-len(names) // COLUMNS) * cell_h
    sheet.save(out, optimize=True)
    print(f"{total} pictures from {root} in {out} ({sheet.width}×{sheet.height})")


if __name__ == "__main__":
    main()
