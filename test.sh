#!/usr/bin/env bash
# Runs every test of the solution: unit tests, headless scene tests, the real window under Xvfb
# and the end-to-end game tests. Exits non-zero when any test fails.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Murvellon.slnx -c Release --logger "console;verbosity=minimal" "$@"
