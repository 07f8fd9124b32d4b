#!/usr/bin/env bash
# Plays a Linux release archive on a system that has no .NET at all: a minimal Debian (debootstrap) with
# only the X libraries, a virtual screen and Mesa's software OpenGL. It starts the game and takes pictures
# of Home, a drink and Blendaria, then starts it once more and closes its window as a window manager's
# close button does; every run must exit with code 0.
#
#   sudo bash tools/release/check-without-sdk.sh dist/tiltini-<version>-linux-x64.tar.gz [OUT]
#
# The screenshots and logs go to OUT (default: ./without-sdk). The system is made once, in ROOT
# (default /var/tmp/tiltini-without-sdk), and reused; it needs root, debootstrap and the Debian mirror.
set -euo pipefail
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
out=$(mkdir -p "${2:-without-sdk}" && cd "${2:-without-sdk}" && pwd)
root=${ROOT:-/var/tmp/tiltini-without-sdk}
[ "$(id -u)" -eq 0 ] || { echo "check-without-sdk: needs root (chroot)" >&2; exit 2; }

if [ ! -x "$root/usr/bin/Xvfb" ]; then
  command -v debootstrap >/dev/null 2>&1 || { apt-get update -qq && apt-get install -y -qq debootstrap; }
  debootstrap --variant=minbase \
    --include=xvfb,xauth,libgl1,libgl1-mesa-dri,libx11-6,libxrandr2,libxi6,libxcursor1,libxinerama1,xdotool,python3 \
    bookworm "$root" http://deb.debian.org/debian
fi
if chroot "$root" sh -c 'command -v dotnet' >/dev/null 2>&1; then echo "check-without-sdk: $root has dotnet" >&2; exit 2; fi

mount -t proc proc "$root/proc"
mount --bind /dev "$root/dev"
trap 'umount -l "$root/proc" 2>/dev/null; umount -l "$root/dev" 2>/dev/null || true' EXIT

rm -rf "$root/game" "$root/out"
mkdir -p "$root/game" "$root/out"
tar -C "$root/game" -xzf "$archive"
echo '{"camera":"fake"}' >"$root/game/fake-camera.json"
echo '{"now":"2025-06-02T18:00:00","seed":3}' >"$root/game/knife.json"
echo '[{"t":1,"tap":[540,900]},{"t":1.6,"tap":[540,900]},{"t":2.3,"tap":[540,900]},{"t":3,"tap":[540,900]}]' >"$root/game/knife-input.json"

# Sends WM_DELETE_WINDOW to the window, as a window manager's close button does.
cat >"$root/game/close.py" <<'EOF'
import ctypes, sys
x = ctypes.cdll.LoadLibrary('libX11.so.6')
x.XOpenDisplay.restype = ctypes.c_void_p; x.XOpenDisplay.argtypes = [ctypes.c_char_p]
x.XInternAtom.restype = ctypes.c_ulong; x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
x.XFlush.argtypes = [ctypes.c_void_p]
class Msg(ctypes.Structure):
    _fields_ = [('type', ctypes.c_int), ('serial', ctypes.c_ulong), ('send_event', ctypes.c_int), ('display', ctypes.c_void_p),
                ('window', ctypes.c_ulong), ('message_type', ctypes.c_ulong), ('format', ctypes.c_int), ('l', ctypes.c_long * 5)]
class Event(ctypes.Union):
    _fields_ = [('xclient', Msg), ('pad', ctypes.c_long * 24)]
d = x.XOpenDisplay(None)
e = Event()
e.xclient.type, e.xclient.window, e.xclient.format = 33, int(sys.argv[1]), 32
e.xclient.message_type = x.XInternAtom(d, b'WM_PROTOCOLS', 0)
e.xclient.l[0] = x.XInternAtom(d, b'WM_DELETE_WINDOW', 0)
x.XSendEvent(d, int(sys.argv[1]), 0, 0, ctypes.byref(e))
x.XFlush(d)
EOF

cat >"$root/game/play.sh" <<'EOF'
#!/bin/sh
cd /game/tiltini-*-linux-x64
Xvfb :57 -screen 0 1280x1024x24 -nolisten tcp >/out/xvfb.log 2>&1 &
xvfb=$!
sleep 1
export DISPLAY=:57
failed=0
./Tiltini --version || failed=1
shot() { name=$1; shift; ./Tiltini "$@" --screenshot /out/$name --data-dir /tmp/data-$name >/out/$name.log 2>&1; rc=$?; echo "$name: exit code $rc"; [ $rc -eq 0 ] || failed=1; }
shot home --screenshot-at 9 --seconds 9.5
shot drink --scene GamePlay_New --settings /game/fake-camera.json --screenshot-at 12 --seconds 12.5
shot blendaria --scene FruiterScene --settings /game/knife.json --input /game/knife-input.json --screenshot-at 5 --seconds 5.5
./Tiltini --data-dir /tmp/data-close >/out/close.log 2>&1 &
game=$!
sleep 10
python3 /game/close.py "$(xdotool search --name '^Tiltini$' | head -n 1)"
wait $game; rc=$?
echo "window closed: exit code $rc"; [ $rc -eq 0 ] || failed=1
kill $xvfb; wait $xvfb 2>/dev/null
exit $failed
EOF

status=0
chroot "$root" env -i PATH=/usr/bin:/bin HOME=/root sh /game/play.sh || status=$?
cp -r "$root/out/." "$out/"
echo "screenshots and logs: $out"
exit "$status"
