#!/bin/sh
# Builds the player's archives: packaging/out/velmora-<rid>.tar.gz (.zip for Windows).
# Usage: packaging/build-releases.sh [RID ...]   (default: linux-x64 win-x64 osx-x64 osx-arm64)
# A runtime of the machine's own system is compiled natively (Native AOT); the others, which Native AOT cannot
# build from here, are self-contained single-file trimmed ReadyToRun builds.
set -eu
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/packaging/out"
work="$root/packaging/obj"
rids=${*:-linux-x64 win-x64 osx-x64 osx-arm64}
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
fontlicence=/usr/share/doc/fonts-dejavu-core/copyright

case "$(uname -s)" in
    Linux) host=linux ;;
    Darwin) host=osx ;;
    MINGW* | MSYS* | CYGWIN*) host=win ;;
    *) host=other ;;
esac

# What a Linux build machine needs: clang and zlib for the native link, the font that ships, zip for Windows.
if [ "$host" = linux ]; then
    need=""
    command -v clang >/dev/null 2>&1 || need="$need clang"
    [ -e /usr/include/zlib.h ] || need="$need zlib1g-dev"
    [ -e "$font" ] || need="$need fonts-dejavu-core"
    command -v zip >/dev/null 2>&1 || need="$need zip"
    if [ -n "$need" ]; then
        SUDO=""
        [ "$(id -u)" -eq 0 ] || SUDO="sudo"
        $SUDO apt-get update -qq
        DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq $need >/dev/null
    fi
fi

mkdir -p "$out"
# The icons are the game's own drawing, written once by the game itself (the framework build runs anywhere).
icons="$work/icons"
rm -rf "$icons"
dotnet build src/Velmora.Desktop/Velmora.Desktop.csproj -c Release -nologo -v q >/dev/null
dotnet src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop.dll --write-icons "$icons" >/dev/null

for rid in $rids; do
    os=${rid%%-*}
    case "$rid" in
        linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
        *) echo "unknown runtime $rid (linux-x64, win-x64, osx-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    bin="$work/$rid/bin"
    stage="$work/$rid/velmora-$rid"
    rm -rf "$bin" "$stage"
    if [ "$os" = "$host" ]; then
        kind="Native AOT"
        set -- -p:PublishAot=true
    else
        kind="self-contained single-file trimmed ReadyToRun"
        set -- --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true
    fi
    if [ "$os" = win ]; then
        set -- "$@" -p:ApplicationIcon="$icons/velmora.ico"
    fi
    echo "== $rid: $kind"
    started=$(date +%s)
    dotnet publish src/Velmora.Desktop/Velmora.Desktop.csproj -c Release -r "$rid" -nologo -v q -o "$bin" \
        -p:DebugType=none -p:GenerateDocumentationFile=false "$@"
    echo "   built in $(($(date +%s) - started)) s"

    mkdir -p "$stage/licences"
    case "$os" in
        win) cp "$bin/Velmora.Desktop.exe" "$stage/Velmora.exe"; cp "$bin/raylib.dll" "$stage/" ;;
        osx) cp "$bin/Velmora.Desktop" "$stage/velmora"; cp "$bin/libraylib.dylib" "$stage/" ;;
        linux) cp "$bin/Velmora.Desktop" "$stage/velmora"; cp "$bin/libraylib.so" "$stage/" ;;
    esac
    cp "$font" "$stage/"
    cp packaging/README-player.txt "$stage/README.txt"
    cp packaging/licences/raylib.txt packaging/licences/Raylib-cs.txt "$stage/licences/"
    cp "$fontlicence" "$stage/licences/DejaVu-fonts.txt"
    if [ "$os" = linux ]; then
        cp packaging/linux/velmora.desktop packaging/linux/install-desktop-entry.sh "$stage/"
        mkdir "$stage/icons"
        cp "$icons"/velmora-*.png "$stage/icons/"
    fi

    rm -f "$out/velmora-$rid.tar.gz" "$out/velmora-$rid.zip"
    if [ "$os" = win ]; then
        (cd "$work/$rid" && zip -qr "$out/velmora-$rid.zip" "velmora-$rid")
        archive="$out/velmora-$rid.zip"
    else
        tar -C "$work/$rid" -czf "$out/velmora-$rid.tar.gz" "velmora-$rid"
        archive="$out/velmora-$rid.tar.gz"
    fi
    echo "   $archive: $(du -k "$archive" | cut -f1) KB"
done
