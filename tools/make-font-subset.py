#!/usr/bin/env python3
"""Cuts the bundled CJK font: every character of the game's fixed texts, the
3755 common characters of GB2312 level 1, ASCII and CJK punctuation.
Needs Debian's fonts-noto-cjk and python3-fonttools; run from the repository root:
    python3 tools/make-font-subset.py TEXTFILE...
"""
import subprocess, sys, pathlib

chars = set(chr(c) for c in range(0x20, 0x7f))
chars |= set(chr(c) for c in range(0x3000, 0x3040))   # CJK punctuation
chars |= set(chr(c) for c in range(0xff00, 0xff70))   # full-width forms
chars |= set("·—…‘’“”•→←↑↓★☆✓×÷°")
for hi in range(0xB0, 0xD8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
for f in sys.argv[1:]:
    chars |= set(ch for ch in pathlib.Path(f).read_text(encoding="utf-8") if ord(ch) > 0x7f and ch.isprintable())
text = "".join(sorted(chars))
out = pathlib.Path("src/Zelvo.Engine/Fonts")
out.mkdir(parents=True, exist_ok=True)
(out / "subset-chars.txt").write_text(text, encoding="utf-8")
for weight in ("Regular", "Bold"):
    subprocess.run(["pyftsubset", f"/usr/share/fonts/opentype/noto/NotoSansCJK-{weight}.ttc",
                    "--font-number=2", f"--text-file={out/'subset-chars.txt'}",
                    "--layout-features=*", "--no-hinting", "--desubroutinize",
                    f"--output-file={out/('NotoSansSC-Subset-' + weight + '.otf')}"], check=True)
print(len(text), "characters")
