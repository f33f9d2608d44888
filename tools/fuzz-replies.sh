#!/bin/sh
# Feeds malformed replies to the client's request engine: REPLIES through the scripted transport, LOOPBACK through a
# socket on 127.0.0.1. Prints the counts of crashes, hangs, unclassified outcomes and changed player state.
set -e
cd "$(dirname "$0")/.."
DWELLARA_FUZZ_REPLIES="${1:-10000}" DWELLARA_FUZZ_LOOPBACK="${2:-1000}" \
  dotnet test tests/Dwellara.Tests --filter "FullyQualifiedName~ReplyFuzzTests" --logger "console;verbosity=detailed" \
  | grep -E "replies|Passed|Failed|#[0-9]"
