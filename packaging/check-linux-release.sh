#!/bin/sh
# Builds the Linux archive and plays it from the unpacked folder with no .NET on the PATH: a 10 s headless
# autoplay run and a window start under Xvfb with a screenshot, with no system font to be found. Then checks the
# native build against the framework build: the seeded hour's log and seeded window screenshots must match.
set -eu
cd "$(dirname "$0")/.."
root=$(pwd)
packaging/build-releases.sh linux-x64

tmp=$(mktemp -d /tmp/velmora-release-XXXXXX)
trap 'rm -rf "$tmp"' EXIT

# One private display for the window runs, started and stopped here: Xvfb names the display it took (-displayfd)
# and needs no authority file (-ac), so there is nothing of xvfb-run's to clean up that could fail the check.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -ac -noreset 3>"$tmp/display" 2>"$tmp/xvfb.err" &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; rm -rf "$tmp"' EXIT
waited=0
while [ ! -s "$tmp/display" ]; do
    if ! kill -0 "$xvfb" 2>/dev/null || [ "$waited" -ge 300 ]; then
        echo "Xvfb did not start: $(cat "$tmp/xvfb.err")" >&2
        exit 1
    fi
    waited=$((waited + 1))
    sleep 0.1
done
DISPLAY=":$(head -n 1 "$tmp/display")"
export DISPLAY
unset XAUTHORITY
tar -C "$tmp" -xzf packaging/out/velmora-linux-x64.tar.gz
game="$tmp/velmora-linux-x64"
mkdir "$tmp/no-fonts" "$tmp/no-dotnet"
before=$(cd "$game" && find . | sort)

# The game alone: an empty environment but the display, a PATH with nothing on it, no system font folder.
cat > "$tmp/bare" <<BARE
#!/bin/sh
exec env -i DISPLAY="\${DISPLAY:-}" XAUTHORITY="\${XAUTHORITY:-}" HOME="$tmp" PATH="$tmp/no-dotnet" \\
    VELMORA_SYSTEM_FONTS="$tmp/no-fonts" "$game/velmora" "\$@"
BARE
chmod +x "$tmp/bare"
bare="$tmp/bare"
if env -i PATH="$tmp/no-dotnet" sh -c 'command -v dotnet' >/dev/null 2>&1; then
    echo "dotnet is still on the release's PATH" >&2
    exit 1
fi

"$bare" --headless --autoplay --scene RunnerGamePlay --seconds 10 --seed 1 --data-dir "$tmp/headless" > "$tmp/headless.out"
tail -n 1 "$tmp/headless.out"

"$bare" --seconds 4 --fps 60 --seed 1 --data-dir "$tmp/window" --screenshot 3 "$tmp/start.png" > "$tmp/window.out"
[ -s "$tmp/start.png" ] || { echo "the release's window screenshot is missing" >&2; exit 1; }
if grep -q "no TrueType font" "$tmp/window/velmora.log"; then
    echo "the release did not find its own font" >&2
    exit 1
fi
cp "$tmp/start.png" packaging/out/release-start.png
echo "release window start: packaging/out/release-start.png, text in the shipped font"

after=$(cd "$game" && find . | sort)
[ "$before" = "$after" ] || { echo "the release wrote beside itself" >&2; exit 1; }

# The native build plays exactly as the framework build: the hour's log (less the measured managed-heap figure
# of its last line, which differs between the two runtimes) and the window's pictures.
dotnet build -c Release src/Velmora.Desktop -nologo -v q > /dev/null
framework="dotnet $root/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop.dll"
hour="--headless --autoplay --scene RunnerGamePlay --seconds 3600 --seed 1"
$framework $hour --data-dir "$tmp/hour-dotnet" | sed 's/; managed heap.*//' > "$tmp/hour-dotnet.log"
"$bare" $hour --data-dir "$tmp/hour-native" | sed 's/; managed heap.*//' > "$tmp/hour-native.log"
cmp "$tmp/hour-dotnet.log" "$tmp/hour-native.log"
shots="--autoplay --scene RunnerGamePlay --seed 1 --fps 60 --seconds 6"
$framework $shots --data-dir "$tmp/shots-dotnet" \
    --screenshot 2 "$tmp/dotnet-2.png" --screenshot 5 "$tmp/dotnet-5.png" > /dev/null
"$bare" $shots --data-dir "$tmp/shots-native" \
    --screenshot 2 "$tmp/native-2.png" --screenshot 5 "$tmp/native-5.png" > /dev/null
cmp "$tmp/dotnet-2.png" "$tmp/native-2.png"
cmp "$tmp/dotnet-5.png" "$tmp/native-5.png"
echo "release check: the native hour's log and screenshots match the framework build's"
