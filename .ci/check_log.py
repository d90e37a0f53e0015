#!/usr/bin/env python3
"""Fails unless a log holds lines matching each pattern, in the order given.

Usage: check_log.py LOG PATTERN [PATTERN...]
Each PATTERN is a regular expression searched for in a line after the line that matched the one
before it; PATTERN*N asks for N such lines in a row of matches (others may come between).
"""
import re, sys

def main(argv):
    if len(argv) < 3:
        print(__doc__)
        return 2
    try:
        with open(argv[1], encoding="utf-8", errors="replace") as f:
            lines = f.read().splitlines()
    except OSError as e:
        print(f"FAIL {argv[1]}: {e.strerror}")
        return 1
    at = 0
    for step in argv[2:]:
        m = re.fullmatch(r"(.*)\*(\d+)", step)
        pattern, count = (m.group(1), int(m.group(2))) if m else (step, 1)
        rx = re.compile(pattern)
        for n in range(count):
            while at < len(lines) and not rx.search(lines[at]):
                at += 1
            if at == len(lines):
                print(f"FAIL {argv[1]}: no line matching \"{pattern}\"" + (f" (found {n} of {count})" if count > 1 else "")
                      + " after the earlier steps")
                return 1
            at += 1
    print(f"ok {argv[1]}: {len(argv) - 2} steps in order")
    return 0

if __name__ == "__main__":
    sys.exit(main(sys.argv))
