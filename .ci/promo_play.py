"""The promotion feed end to end: serves a feed and its pictures from a local http.server, runs the game from a
fresh data folder with --promo-feed at it, a play script that clicks the main menu's promoted banner and SHARE,
and --trace; then checks from the trace that the pictures came, the click opened the promoted game's link and
the share went out. Standard library only.

    python3 .ci/promo_play.py OUT [game options...]     e.g. --headless, or --frames 2460 --screenshot OUT/promo.png
"""
import http.server
import json
import os
import struct
import subprocess
import sys
import threading
import zlib

LINK = "https://store.example/deep-reef-rally"
OWN = "https://play.google.com/store/apps/details?id=com.torvexa.glimvector"

# A 5 x 7 capital font, enough for the pictures' words.
FONT = {
    "A": "01110 10001 10001 11111 10001 10001 10001", "D": "11110 10001 10001 10001 10001 10001 11110",
    "E": "11111 10000 10000 11110 10000 10000 11111", "F": "11111 10000 10000 11110 10000 10000 10000",
    "L": "10000 10000 10000 10000 10000 10000 11111", "N": "10001 11001 10101 10011 10001 10001 10001",
    "O": "01110 10001 10001 10001 10001 10001 01110", "P": "11110 10001 10001 11110 10000 10000 10000",
    "R": "11110 10001 10001 11110 10100 10010 10001", "W": "10001 10001 10001 10101 10101 10101 01010",
    "Y": "10001 10001 01010 00100 00100 00100 00100", " ": "00000 00000 00000 00000 00000 00000 00000",
}


def picture(width, height, title, caption):
    """A deep-sea poster: a blue-green gradient, light rays, a gold sun-disc, the title and a gold button."""
    px = bytearray()
    for y in range(height):
        for x in range(width):
            t = y / max(1, height - 1)
            r, g, b = 10 + 20 * t, 70 - 40 * t, 110 - 50 * t
            if ((x + y * 0.6) % 90) < 18:
                r, g, b = r + 14, g + 22, b + 26
            cx, cy, rad = width * 0.12, height * 0.5, min(height * 0.32, width * 0.09)
            if (x - cx) ** 2 + (y - cy) ** 2 < rad * rad:
                r, g, b = 240, 190, 70
            px += bytes((int(min(255, r)), int(min(255, g)), int(min(255, b)), 255))
    # The title as large as fits beside the disc, the caption in a gold button under it.
    scale = max(1, min(height // 12, int(width * 0.7) // (len(title) * 6)))
    small = max(1, scale // 2)
    x0 = int(width * 0.25)
    top = (height - (7 * scale + (10 * small if caption else 0))) // 2
    stamp(px, width, title, x0, top, scale, (245, 240, 225))
    if caption:
        by = top + 7 * scale + 3 * small
        for y in range(by - small, by + 8 * small):
            for x in range(x0 - small, x0 + (len(caption) * 6 + 1) * small):
                if 0 <= x < width and 0 <= y < height:
                    px[(y * width + x) * 4:(y * width + x) * 4 + 4] = bytes((240, 190, 70, 255))
        stamp(px, width, caption, x0, by, small, (20, 30, 36))
    return png(width, height, bytes(px))


def stamp(px, width, text, x0, y0, scale, color):
    for i, ch in enumerate(text):
        rows = FONT[ch].split()
        for ry, row in enumerate(rows):
            for rx, bit in enumerate(row):
                if bit == "1":
                    for dy in range(scale):
                        for dx in range(scale):
                            x, y = x0 + (i * 6 + rx) * scale + dx, y0 + ry * scale + dy
                            if 0 <= x < width and 0 <= y < len(px) // 4 // width:
                                px[(y * width + x) * 4:(y * width + x) * 4 + 4] = bytes((*color, 255))


def png(width, height, rgba):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    rows = b"".join(b"\0" + rgba[y * width * 4:(y + 1) * width * 4] for y in range(height))
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 6)) + chunk(b"IEND", b""))


def main():
    out = sys.argv[1]
    site = os.path.join(out, "site")
    os.makedirs(site, exist_ok=True)
    with open(os.path.join(site, "banner.png"), "wb") as f:
        f.write(picture(468, 60, "DEEP REEF RALLY", "PLAY FREE"))
    # Larger than the native slot: the game shows it scaled down to fit.
    with open(os.path.join(site, "native.png"), "wb") as f:
        f.write(picture(760, 420, "DEEP REEF", "PLAY FREE NOW"))

    server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), lambda *a: Quiet(*a, directory=site))
    threading.Thread(target=server.serve_forever, daemon=True).start()
    base = f"http://127.0.0.1:{server.server_address[1]}"
    own = {"GameId": "glimvector", "GameLink": OWN, "Banner": base + "/own.png", "Interstitial": base + "/own.png", "Native": base + "/own.png"}
    other = {"GameId": "deep-reef-rally", "GameLink": LINK, "Banner": base + "/banner.png",
             "Interstitial": base + "/native.png", "Native": base + "/native.png", "Rating": 4.7}
    with open(os.path.join(site, "feed.json"), "w", encoding="utf-8") as f:
        json.dump({"Items": [own, other]}, f)

    # A fresh folder: the title, the consent panel and the loading bar, while the feed comes. The menu's first
    # slots started before it did and stay empty; the garage, and the menu again, show the promoted game.
    # Headless runs many times faster than real time: the waits leave the local answers a few real seconds.
    play = os.path.join(out, "promo.play")
    with open(play, "w", encoding="utf-8") as f:
        f.write("3.0 click Accept\n6.0 click Play\n20.0 click Menu\n40.0 click PromoBanner\n40.6 click Share\n42 quit\n")
    trace = os.path.join(out, "promo.jsonl")
    game = ["dotnet", "run", "--project", "src/Desktop", "-c", "Release", "--no-build", "--",
            "--data-dir", os.path.join(out, "data-promo"), "--promo-feed", base + "/feed.json",
            "--play", play, "--trace", trace, *sys.argv[2:]]
    code = subprocess.run(game, check=False).returncode
    server.shutdown()
    if code != 0:
        sys.exit(f"promo play: the game exited with {code}")
    check(trace, base)


def check(trace, base):
    events = [r for r in map(json.loads, open(trace, encoding="utf-8")) if "event" in r]
    missed = [e for e in events if e["event"] == "script_missed"]
    pictures = {e["url"] for e in events if e["event"] == "web_result" and e["outcome"] == "ok"}
    opened = [e["address"] for e in events if e["event"] == "open_address"]
    shares = [e for e in events if e["event"] == "share"]
    wanted = {base + "/feed.json", base + "/banner.png", base + "/native.png"}
    if missed or not wanted <= pictures or opened != [LINK] or len(shares) != 1 or base + "/own.png" in str(events):
        sys.exit(f"promo play: missed {missed}, fetched {sorted(pictures)}, opened {opened}, shares {shares}")
    print(f"promo play: fetched {len(pictures)} answers, opened {opened[0]}, shared \"{shares[0]['subject']}\"")


class Quiet(http.server.SimpleHTTPRequestHandler):
    def log_message(self, *args):
        pass


if __name__ == "__main__":
    main()
