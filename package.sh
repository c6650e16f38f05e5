#!/usr/bin/env bash
# Builds Copperhead for players: for each platform a folder that runs without .NET installed (the runtime,
# the game, its content, its icon and the licences of what it ships), packed as an archive named with the
# version. Build output goes to dist/, which git ignores.
#
#   ./package.sh                      linux-x64, win-x64 and osx-arm64
#   ./package.sh linux-x64            only the platforms named
#
# dist/copperhead-VERSION-linux-x64.tar.gz, -osx-arm64.tar.gz and -win-x64.zip unpack to a folder of that
# name; the game starts from its executable there (Copperhead, Copperhead.exe). A build from a source
# tarball without git may name its commit: COPPERHEAD_COMMIT=1a2b3c... ./package.sh
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
if [ -z "$version" ]; then
    echo "package.sh: Directory.Build.props names no <Version>" >&2
    exit 1
fi
commit=${COPPERHEAD_COMMIT:-$(git rev-parse HEAD 2>/dev/null || true)}
rids=("$@")
if [ "${#rids[@]}" -eq 0 ]; then
    rids=(linux-x64 win-x64 osx-arm64)
fi
packages=$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')

# The licence files that come inside a NuGet package, copied from the package cache the build used.
copy_package_licence() { # package version file target
    local from="$packages/$1/$2/$3"
    if [ ! -f "$from" ]; then
        echo "package.sh: the licence $from is missing; restore the solution first" >&2
        exit 1
    fi
    cp "$from" "$4"
}

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "package.sh: no package for \"$rid\" (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    name="copperhead-$version-$rid"
    out="dist/$name"
    rm -rf "$out" "dist/$name.tar.gz" "dist/$name.zip"
    echo "Packaging $name"
    # Compiled ahead of time (ReadyToRun): the start then runs the game's code without waiting for the
    # just-in-time compiler, which brings the menu's first frame forward by about a fifth. Compiled as one
    # image with the runtime's libraries (composite), the code loads at once rather than library by
    # library, and calls across them need no stubs: the menu shows some 10 ms sooner again.
    dotnet publish src/Copperhead -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true ${commit:+"-p:SourceRevisionId=$commit"} -o "$out"

    # The licences: the runtime's and Jitter2's from their packages, the others kept in packaging/.
    mkdir -p "$out/licenses"
    cp packaging/licenses/* "$out/licenses/"
    runtime=$(sed -n 's:.*"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.[^/]*/\([^"]*\)".*:\1:p' "$out/Copperhead.deps.json" | head -n 1)
    jitter=$(sed -n 's:.*Include="Jitter2" Version="\([^"]*\)".*:\1:p' src/Copperhead.Engine/Copperhead.Engine.csproj | head -n 1)
    copy_package_licence "microsoft.netcore.app.runtime.$rid" "$runtime" LICENSE.TXT "$out/licenses/dotnet-LICENSE.txt"
    copy_package_licence "microsoft.netcore.app.runtime.$rid" "$runtime" THIRD-PARTY-NOTICES.TXT "$out/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
    copy_package_licence jitter2 "$jitter" LICENSE "$out/licenses/Jitter2-LICENSE.txt"
    copy_package_licence jitter2 "$jitter" THIRD-PARTY-NOTICES.txt "$out/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"

    case "$rid" in
        linux-*)
            cp packaging/linux/copperhead.desktop packaging/linux/install-desktop-entry.sh "$out/"
            tar -C dist -czf "dist/$name.tar.gz" "$name"
            echo "  dist/$name.tar.gz"
            ;;
        osx-*)
            tar -C dist -czf "dist/$name.tar.gz" "$name"
            echo "  dist/$name.tar.gz"
            ;;
        win-*)
            if command -v zip >/dev/null 2>&1; then
                (cd dist && zip -qr "$name.zip" "$name")
            else
                (cd dist && python3 -m zipfile -c "$name.zip" "$name")
            fi
            echo "  dist/$name.zip"
            ;;
    esac
done
