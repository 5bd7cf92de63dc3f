#!/bin/sh
# Starts the installed game; arguments pass through (a reminder's payload, say).
exec /opt/puzzle-island/PuzzleIsland "$@"
