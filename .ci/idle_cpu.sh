#!/usr/bin/env bash
# By hand, not part of CI (about a minute): the game's CPU time over 10 s in play, shown, and over 10 s with its
# window hidden, under Xvfb. Hidden twice: unmapped with no window manager (xdotool windowunmap), and, where twm
# is installed, minimised by a window manager (xdotool windowminimize). Needs xvfb, xdotool and a Release build
# (dotnet build src/Desktop -c Release).
set -euo pipefail
cd "$(dirname "$0")/.."
game=$(ls src/Desktop/bin/Release/net10.0/*/Glimvector | head -n 1)
work=$(mktemp -d)
tick=$(getconf CLK_TCK)
cat > "$work/play" <<'EOF'
0.5 click Ok
1.0 click Ok
1.5 click Ok
2.0 click Ok
2.5 click Ok
3.0 click Ok
4.3 click LvlInfoOk_button
4.5 axis Vertical 0.6
4.5 axis Horizontal 0.4
60 quit
EOF
printf 'RandomPlacement\nUsePPosition "on"\n' > "$work/twmrc"

cpu() { awk '{print $14+$15}' "/proc/$1/stat"; }

measure() {
  local how=$1 n=150 wm=""
  while [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  local display=:$n
  Xvfb "$display" -screen 0 1920x1080x24 >/dev/null 2>&1 &
  local xvfb=$!
  sleep 1
  if [ "$how" = minimise ]; then
    DISPLAY=$display twm -f "$work/twmrc" >/dev/null 2>&1 &
    wm=$!
    sleep 1
  fi
  DISPLAY=$display "$game" --data-dir "$work/data-$how" --scene MainScene --level 0 --play "$work/play" >/dev/null 2>&1 &
  local pid=$!
  sleep 10
  local win
  win=$(DISPLAY=$display xdotool search --name '^Glimvector$' | head -1)
  DISPLAY=$display xdotool mousemove --window "$win" 300 300 >/dev/null 2>&1 || true
  sleep 2
  local a b c d
  a=$(cpu $pid); sleep 10; b=$(cpu $pid)
  if [ "$how" = minimise ]; then DISPLAY=$display xdotool windowminimize "$win"; else DISPLAY=$display xdotool windowunmap "$win"; fi
  sleep 2
  c=$(cpu $pid); sleep 10; d=$(cpu $pid)
  kill $pid; wait $pid 2>/dev/null || true
  [ -n "$wm" ] && kill "$wm"
  kill $xvfb
  awk -v s=$((b - a)) -v h=$((d - c)) -v t="$tick" -v how="$how" \
    'BEGIN { printf "%-9s shown %6.2f s CPU in 10 s, hidden %5.2f s: %.3f of shown\n", how, s / t, h / t, (s > 0 ? h / s : 0) }'
}

measure unmap
if command -v twm >/dev/null 2>&1; then measure minimise; else echo "minimise: twm is not installed, skipped"; fi
rm -rf "$work"
