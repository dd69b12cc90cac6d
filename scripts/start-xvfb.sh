#!/usr/bin/env bash
# Starts Xvfb on the given display unless one answers there already.
display="${1:-:99}"
num="${display#:}"
if [ -e "/tmp/.X11-unix/X$num" ] && xdpyinfo -display "$display" >/dev/null 2>&1; then exit 0; fi
if [ -e "/tmp/.X${num}-lock" ] && kill -0 "$(tr -d ' ' < "/tmp/.X${num}-lock")" 2>/dev/null; then exit 0; fi
rm -f "/tmp/.X${num}-lock" "/tmp/.X11-unix/X$num"
nohup Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/tmp/xvfb-"$num".log 2>&1 &
for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$num" ] && exit 0; sleep 0.1; done
echo "Xvfb did not start on $display" >&2
exit 1
