#!/usr/bin/env bash
# Kills a process that writes the preferences and the save record, KILLS times at random moments and AIMED times
# at each stage of a write, and checks after each kill that nothing was lost or damaged.
#   tools/kill-check.sh [KILLS] [AIMED] [SEED]      (defaults: 400 24 1)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run -c Release --project tools/RampRider.DataCheck -- --kills "${1:-400}" --aimed "${2:-24}" --seed "${3:-1}"
