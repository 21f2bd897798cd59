# Sourced by the window benchmarks: without a DISPLAY, start an Xvfb of our own on a free display
# (it picks the number itself) and point DISPLAY at it; its process id is left in xvfb_pid for the
# caller's exit trap. Usage: own_display WORKDIR
own_display() {
  xvfb_pid=""
  [ -n "${DISPLAY:-}" ] && return 0
  local numfile=$1/display
  Xvfb -displayfd 5 -screen 0 1280x2000x24 -nolisten tcp 5>"$numfile" 2>/dev/null &
  xvfb_pid=$!
  for _ in $(seq 1 100); do [ -s "$numfile" ] && break; sleep 0.05; done
  export DISPLAY=:$(head -1 "$numfile")
}
