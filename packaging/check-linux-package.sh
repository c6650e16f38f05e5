#!/usr/bin/env bash
# Checks a Linux package as a player gets it: unpacks the archive, starts its executable with no .NET to be
# found (no dotnet on PATH, no DOTNET_ROOT, and, where a mount namespace can be had, the installed .NET
# hidden altogether) under a virtual display, and checks that the menu came up: the version prints, the
# package holds none of the test tooling (the game refuses its options), the run writes its log and no
# error in it, and its screenshot of the menu is not blank (many colours; where tesseract is installed,
# the title and the Options button read back from it).
#
#   packaging/check-linux-package.sh dist/copperhead-VERSION-linux-x64.tar.gz
set -euo pipefail

archive=${1:?usage: check-linux-package.sh dist/copperhead-VERSION-linux-x64.tar.gz}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
app=$(find "$work" -mindepth 2 -maxdepth 2 -name Copperhead -type f | head -n 1)
if [ -z "$app" ]; then
    echo "check-linux-package: $archive holds no Copperhead executable" >&2
    exit 1
fi

# A PATH of everything a desktop has, but dotnet.
home="$work/home"
mkdir -p "$home/bin"
for tool in /usr/local/bin/* /usr/bin/* /bin/*; do
    [ "$(basename "$tool")" = dotnet ] || ln -sf "$tool" "$home/bin/"
done
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")" 2>/dev/null || true)

# Runs the command with an environment a player's could be, and the .NET installation out of sight.
hidden() {
    local clean=(env -i "PATH=$home/bin" "HOME=$home" "DISPLAY=$DISPLAY" "XAUTHORITY=${XAUTHORITY:-}"
        "XDG_DATA_HOME=$home/data" "XDG_CONFIG_HOME=$home/config" "XDG_RUNTIME_DIR=$home")
    if [ -n "$dotnet_home" ] && unshare -m true 2>/dev/null; then
        unshare -m sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$dotnet_home" "${clean[@]}" "$@"
    else
        "${clean[@]}" "$@"
    fi
}

fail() {
    echo "check-linux-package: $*" >&2
    exit 1
}

if hidden sh -c 'command -v dotnet' >/dev/null; then
    fail "dotnet is still reachable in the player's environment"
fi
version=$(hidden "$app" --version) || fail "--version failed: $version"
echo "packaged: $version"
[[ "$version" =~ ^Copperhead\ [0-9]+\.[0-9]+\.[0-9]+\ \(commit\  ]] || fail "--version printed \"$version\""

# The tooling (scripts, reports, soaks) stays with the tests: not in the package, and its options unknown here.
if find "$work" -name 'Copperhead.Tooling*' | grep -q .; then
    fail "the package holds the test tooling: $(find "$work" -name 'Copperhead.Tooling*' | head -n 1)"
fi
if hidden "$app" --report "$home/menu.report" >"$home/refused.log" 2>&1; then
    fail "the packaged game took the tooling's --report"
fi
grep -q 'unknown option "--report"' "$home/refused.log" || fail "the packaged game did not refuse --report as unknown: $(cat "$home/refused.log")"

shot="$home/menu.png"
if ! hidden "$app" --frames 30 --screenshot "$shot" >"$home/run.log" 2>&1; then
    cat "$home/run.log" >&2
    fail "the packaged game did not run to its 30th frame"
fi
log="$home/data/Copperhead/copperhead.log"
[ -f "$log" ] || fail "the packaged game wrote no log at $log"
head -n 1 "$log" | grep -qF "[info] $version" || fail "the log does not start with the version: $(head -n 1 "$log")"
if grep -q '^\[error\]' "$log"; then
    fail "the packaged game logged errors: $(grep '^\[error\]' "$log" | head -n 3)"
fi
# A blank 1280 x 720 frame packs into a few kilobytes; the menu's sky, title and buttons take far more.
size=$(stat -c %s "$shot" 2>/dev/null || echo 0)
[ "$size" -gt 20000 ] || fail "the menu's screenshot is blank or missing ($size bytes)"
if command -v identify >/dev/null 2>&1; then
    colours=$(identify -format %k "$shot")
    [ "$colours" -gt 100 ] || fail "the menu's screenshot has only $colours colours"
fi
if command -v tesseract >/dev/null 2>&1; then
    read=$(tesseract "$shot" - 2>/dev/null | tr '\n' ' ')
    [[ "$read" == *Copperhead* ]] || fail "the menu's title does not read back from the screenshot: $read"
    [[ "$read" == *Options* ]] || fail "the menu's Options button does not read back from the screenshot: $read"
else
    echo "check-linux-package: tesseract is not installed, so the menu's texts are not read back"
fi
echo "check-linux-package: the packaged game shows its menu without .NET installed ($size-byte screenshot)"
