#!/usr/bin/env python3
"""Prints the lowest macOS version a Mach-O file (thin or universal) can run on, read from its load commands:
LC_BUILD_VERSION (platform macOS) or the older LC_VERSION_MIN_MACOSX. Usage: macho_minimum.py FILE..."""
import struct
import sys

LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1


def version(packed):
    return f"{packed >> 16}.{(packed >> 8) & 0xFF}" + (f".{packed & 0xFF}" if packed & 0xFF else "")


def thin_minimums(data, offset):
    magic = struct.unpack_from("<I", data, offset)[0]
    if magic not in (0xFEEDFACE, 0xFEEDFACF):
        raise ValueError(f"not a little-endian Mach-O image at {offset}: {magic:#x}")
    ncmds = struct.unpack_from("<I", data, offset + 16)[0]
    at = offset + (32 if magic == 0xFEEDFACF else 28)
    found = []
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == LC_BUILD_VERSION:
            platform, minos = struct.unpack_from("<II", data, at + 8)
            if platform == PLATFORM_MACOS:
                found.append(minos)
        elif cmd == LC_VERSION_MIN_MACOSX:
            found.append(struct.unpack_from("<I", data, at + 8)[0])
        at += size
    return found


def minimum(path):
    data = open(path, "rb").read()
    magic = struct.unpack_from(">I", data, 0)[0]
    offsets = [0]
    if magic in (0xCAFEBABE, 0xCAFEBABF):  # universal: big-endian header, then one entry per architecture
        count = struct.unpack_from(">I", data, 4)[0]
        wide = magic == 0xCAFEBABF
        offsets = [
            struct.unpack_from(">Q" if wide else ">I", data, 8 + i * (32 if wide else 20) + 8)[0] for i in range(count)
        ]
    minimums = [m for offset in offsets for m in thin_minimums(data, offset)]
    if not minimums:
        raise ValueError(f"{path} names no minimum macOS version")
    return max(minimums)


if __name__ == "__main__":
    for name in sys.argv[1:]:
        print(f"{version(minimum(name))}\t{name}")
