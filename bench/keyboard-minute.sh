#!/bin/bash
# A player on the keyboard for about a minute on Palm Reef, recorded in OUT/replays/.
# Usage: bench/keyboard-minute.sh src/Desktop/bin/Debug/net10.0/Thessarine.dll /tmp/b21keys
D=$1; OUT=$2
rm -rf $OUT; Xvfb :61 -screen 0 1280x720x24 & XPID=$!
sleep 1
DISPLAY=:61 dotnet $D --level 0 --data-dir $OUT & GPID=$!
sleep 8
export DISPLAY=:61
xdotool mousemove 640 600 click 1; sleep 2
for i in $(seq 1 6); do
  xdotool keydown a; sleep 1.5; xdotool keyup a
  xdotool keydown w; sleep 1.2; xdotool keyup w
  xdotool keydown d; sleep 1.5; xdotool keyup d
  xdotool keydown s; sleep 1.2; xdotool keyup s
  xdotool keydown w keydown d; sleep 1.0; xdotool keyup w keyup d
  sleep 2
done
kill $GPID; sleep 2; kill $XPID
