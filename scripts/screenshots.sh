#!/usr/bin/env bash
# Regenerates every picture in docs/screenshots/: the app runs in its window with the simulated
# sensor, a fresh data folder per picture and one script of scripts/screens/ per picture.
# Without a display it runs itself again under a virtual one (xvfb-run).
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ] && [ -z "${SPIRIT_LEVEL_UNDER_XVFB:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "no DISPLAY and no xvfb-run (package xvfb)" >&2; exit 1; }
  SPIRIT_LEVEL_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 2000x1100x24" "$0" "$@"
fi

dotnet build src/SpiritLevel.Desktop --nologo -v quiet >/dev/null
app=src/SpiritLevel.Desktop/bin/Debug/net10.0/SpiritLevel.Desktop.dll
out=docs/screenshots
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# run NAME [options...]: one window run on the data folder of that name (fresh unless prepared before)
run() {
  local name=$1
  shift
  local data=$work/$name
  mkdir -p "$data"
  rm -f "$out/$name.png"
  # pictures are drawn at the best quality, also on a software rasterizer
  dotnet "$app" --lang en --sensor sim --quality high --data-dir "$data" "$@" 2>"$work/$name.log" ||
    { echo "$name: the app failed:" >&2; cat "$work/$name.log" >&2; exit 1; }
  [ -s "$out/$name.png" ] || { echo "$name: no picture was written" >&2; cat "$work/$name.log" >&2; exit 1; }
  echo "$out/$name.png"
}

# prepare NAME [options...]: a headless run that leaves state files in that picture's data folder
prepare() {
  local name=$1
  shift
  mkdir -p "$work/$name"
  dotnet "$app" --headless --lang en --sensor sim --data-dir "$work/$name" "$@" >/dev/null 2>"$work/$name-prepare.log" ||
    { echo "$name: the preparing run failed:" >&2; cat "$work/$name-prepare.log" >&2; exit 1; }
}

# the first frame of the start-up screen; the key help shows over it on a first start only, so a short
# headless run makes this a later one
prepare startup --frames 1
run startup --screenshot "$out/startup.png" --screenshot-frames 1

for name in horizontal landscape-right vertical units settings calibration-wide calibration-side records alerts level fine-step trend; do
  run "$name" --script "scripts/screens/$name.script"
done
run camera --camera test-pattern --script scripts/screens/camera.script
run upright --turn-controls off --script scripts/screens/upright.script
# a sensor whose frame reads mirrored: the wizard says so and offers the fix
run mirrored-frame --sensor const:0,0,1 --script scripts/screens/mirrored-frame.script
run tall --size 600x1000 --script scripts/screens/tall.script
run tall-upright --turn-controls off --size 600x1000 --script scripts/screens/tall-upright.script
run wide --size 1920x540 --script scripts/screens/wide.script
run maximised --size 1920x1080 --script scripts/screens/maximised.script
run upright-left --turn-controls off --script scripts/screens/upright-left.script
run upright-wide --turn-controls off --size 1920x540 --script scripts/screens/upright-wide.script
run focus --script scripts/screens/focus.script
run held --script scripts/screens/held.script

# a phone on the network: a stand-in for phyphox's remote access on loopback (socat), answering every /get
# with one new reading, 2.5° off upright, in m/s² with gravity, as the phone's accelerometer reads it
if command -v socat >/dev/null 2>&1; then
  cat >"$work/phyphox-answer" <<'ANSWER'
#!/usr/bin/env bash
while IFS= read -r line && [ "${line%$'\r'}" != "" ]; do :; done
t=$(date +%s.%N)
body="{\"buffer\":{\"accX\":{\"size\":1,\"updateMode\":\"single\",\"buffer\":[-0.42776]},\"accY\":{\"size\":1,\"updateMode\":\"single\",\"buffer\":[9.79732]},\"accZ\":{\"size\":1,\"updateMode\":\"single\",\"buffer\":[0]},\"acc_time\":{\"size\":1,\"updateMode\":\"single\",\"buffer\":[$t]}},\"status\":{\"session\":\"screens\",\"measuring\":true,\"timedRun\":false,\"countDown\":0}}"
printf 'HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: %d\r\nConnection: close\r\n\r\n%s' "${#body}" "$body"
ANSWER
  chmod +x "$work/phyphox-answer"
  port=47811
  socat "TCP-LISTEN:$port,bind=127.0.0.1,reuseaddr,fork" "EXEC:$work/phyphox-answer" &
  phone=$!
  run phone --sensor "phyphox:127.0.0.1:$port" --script scripts/screens/phone.script
  # the settings window's Sensor section with that phone set up and kept in the settings file
  mkdir -p "$work/settings-sensor"
  echo "{ \"sensor\": \"phyphox:127.0.0.1:$port\" }" >"$work/settings-sensor/preferences.json"
  run settings-sensor --sensor "phyphox:127.0.0.1:$port" --script scripts/screens/settings-sensor.script
  kill "$phone"
else
  echo "phone: skipped, it needs socat (package socat) for the stand-in phone" >&2
fi

# the rating prompt asks after four minutes of use: spend them headless first
prepare rating --frames 242 --dt 1 --script scripts/screens/rating-prepare.script
run rating --script scripts/screens/rating.script
