#!/usr/bin/env bash
# Runs every test of the solution: unit tests, headless scene tests, the real window under Xvfb
# and the end-to-end game tests. Exits non-zero when any test fails.
set -euo pipefail
cd "$(dirname "$0")"

# The window tests, the Python export's tests and the sign-in's provider need these programs; stop at once, naming
# the Debian packages, when one is missing (.ci/run installs them).
missing=()
for pair in Xvfb:xvfb xdotool:xdotool xwd:x11-apps import:imagemagick python3:python3 node:nodejs npm:npm; do
  command -v "${pair%%:*}" >/dev/null 2>&1 || missing+=("${pair##*:}")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "The tests need: ${missing[*]}. Install them with: sudo apt-get install -y ${missing[*]}" >&2
  exit 2
fi

dotnet test Murvellon.slnx -c Release --logger "console;verbosity=minimal" "$@"
