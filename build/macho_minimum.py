#!/usr/bin/env python3
"""The lowest macOS version that Mach-O files (thin or universal) can run on, read from their load commands:
LC_BUILD_VERSION for the macOS platform, or the older LC_VERSION_MIN_MACOSX. Also tells whether each file carries a
code signature (LC_CODE_SIGNATURE), which Apple silicon needs even when it is only ad hoc.

    macho_minimum.py FILE...      one line per file: minimum, signed or unsigned, file
    macho_minimum.py --max DIR    the highest minimum of every Mach-O file below DIR: what the whole bundle needs
"""
import os
import struct
import sys

LC_CODE_SIGNATURE = 0x1D
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1
THIN = (0xFEEDFACE, 0xFEEDFACF)
UNIVERSAL = (0xCAFEBABE, 0xCAFEBABF)


def text(packed):
    return f"{packed >> 16}.{(packed >> 8) & 0xFF}" + (f".{packed & 0xFF}" if packed & 0xFF else "")


def is_macho(path):
    with open(path, "rb") as f:
        head = f.read(8)
    if len(head) < 8:
        return False
    little = struct.unpack_from("<I", head)[0]
    big, count = struct.unpack_from(">II", head)
    # Java class files share the universal magic; a real universal file names only a few architectures.
    return little in THIN or (big in UNIVERSAL and 0 < count < 20)


def images(data):
    """The offsets of the thin images in a file."""
    magic = struct.unpack_from(">I", data, 0)[0]
    if magic not in UNIVERSAL:
        return [0]
    count = struct.unpack_from(">I", data, 4)[0]
    wide = magic == 0xCAFEBABF
    size = 32 if wide else 20
    return [struct.unpack_from(">Q" if wide else ">I", data, 8 + i * size + 8)[0] for i in range(count)]


def read_image(data, offset):
    magic = struct.unpack_from("<I", data, offset)[0]
    if magic not in THIN:
        raise ValueError(f"not a little-endian Mach-O image at offset {offset}: {magic:#x}")
    ncmds = struct.unpack_from("<I", data, offset + 16)[0]
    at = offset + (32 if magic == 0xFEEDFACF else 28)
    minimums, signed = [], False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == LC_BUILD_VERSION:
            platform, minos = struct.unpack_from("<II", data, at + 8)
            if platform == PLATFORM_MACOS:
                minimums.append(minos)
        elif cmd == LC_VERSION_MIN_MACOSX:
            minimums.append(struct.unpack_from("<I", data, at + 8)[0])
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        at += size
    return minimums, signed


def examine(path):
    """(minimum as packed number, every image signed) of one file."""
    with open(path, "rb") as f:
        data = f.read()
    found, all_signed = [], True
    for offset in images(data):
        minimums, signed = read_image(data, offset)
        found += minimums
        all_signed = all_signed and signed
    if not found:
        raise ValueError(f"{path} names no minimum macOS version")
    return max(found), all_signed


def main(args):
    if args[:1] == ["--max"]:
        files = [os.path.join(d, n) for d, _, names in os.walk(args[1]) for n in names]
        files = [f for f in files if not os.path.islink(f) and is_macho(f)]
        if not files:
            raise SystemExit(f"no Mach-O file below {args[1]}")
        print(text(max(examine(f)[0] for f in files)))
        return
    for name in args:
        minimum, signed = examine(name)
        print(f"{text(minimum)}\t{'signed' if signed else 'unsigned'}\t{name}")


if __name__ == "__main__":
    main(sys.argv[1:])
