#!/usr/bin/env bash
# Release builds a player unpacks and starts, with no .NET installed: one archive per target in dist/.
#
#   bash tools/release.sh                      # linux-x64 win-x64 osx-x64 osx-arm64
#   bash tools/release.sh linux-x64 win-x64    # only these
#
# Each target is published self-contained with ReadyToRun code (src/App/Properties/PublishProfiles/
# release.pubxml) and packed with a README for players, the licences of what it ships and the icon:
#   dist/gearwright-<version>-linux-x64.tar.gz   gearwright-<version>-linux-x64/: the game, libraylib.so,
#                                                gearwright.desktop, gearwright.png, install.sh, uninstall.sh
#   dist/gearwright-<version>-win-x64.zip        gearwright-<version>-win-x64/: gearwright.exe (a windowed program
#                                                with the game's icon in it), raylib.dll
#   dist/gearwright-<version>-osx-<arch>.tar.gz  gearwright-<version>-osx-<arch>/Gearwright.app (the game and
#                                                libraylib.dylib in Contents/MacOS, the icon set, 16 to 1024 px, in Resources)
#   dist/gearwright-<version>-SHA256SUMS.txt     the archives' SHA-256 sums (sha256sum -c checks them)
# The version is the app's project file's (<Version>), so a clone without tags builds the same names.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "error: unknown target $rid (one of: ${all[*]})" >&2; exit 2 ;; esac
done
for tool in tar python3 sha256sum; do
  command -v "$tool" >/dev/null || { echo "error: $tool is needed" >&2; exit 2; }
done

version=$(dotnet msbuild src/App/App.csproj -getProperty:Version)
[[ $version =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "error: cannot read the version from src/App/App.csproj (got '$version')" >&2; exit 1; }
runtime=$(sed -n 's:.*<RuntimeFrameworkVersion>\(.*\)</RuntimeFrameworkVersion>.*:\1:p' src/App/Properties/PublishProfiles/release.pubxml)
work="$root/obj/release"
rm -rf "$work"
mkdir -p "$work" dist
rm -f dist/gearwright-"$version"-*

echo "release $version (runtime $runtime): ${rids[*]}"
dotnet run --project tools/ReleaseIcons -c Release -v q -- "$work/icons" >/dev/null
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
jitter=$(sed -n 's:.*<PackageVersion Include="Jitter2" Version="\([^"]*\)".*:\1:p' Directory.Packages.props)
template="$root/tools/release"

# The licences of what every build ships, beside the game.
licences() {
  local to=$1 rid=$2
  mkdir -p "$to"
  cp "$template"/licenses/*.txt "$to/"
  cp "$packages/jitter2/$jitter/LICENSE" "$to/Jitter2.txt"
  cp "$packages/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$to/Jitter2-THIRD-PARTY-NOTICES.txt"
  local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  cp "$pack/LICENSE.TXT" "$to/dotnet.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.txt"
  # The package cache keeps some of them executable: texts are only read.
  chmod 644 "$to"/*
}

# The player's README, with the start and the save folder of that system.
readme() {
  local to=$1 rid=$2 start save
  case $rid in
    linux-*) start="Run ./gearwright in this folder, or ./install.sh to install it for you alone (no root
needed): it puts the game in ~/.local/lib/gearwright, a launcher 'gearwright' in ~/.local/bin and
the game in your desktop's menu. ./uninstall.sh (also copied into the installed folder) removes
exactly those again and never your save."
             save="On Linux the save lives in \$XDG_DATA_HOME/gearwright, or ~/.local/share/gearwright when
XDG_DATA_HOME is not set." ;;
    win-*)   start="Unpack the folder anywhere and double-click gearwright.exe. Windows may warn that the
publisher is unknown (the build is not signed): choose \"More info\", then \"Run anyway\"."
             save="On Windows the save lives in %APPDATA%\\Gearwright (usually
C:\\Users\\<you>\\AppData\\Roaming\\Gearwright)." ;;
    osx-*)   start="Move Gearwright.app to Applications (or anywhere) and open it. The build is not signed
by a registered developer, so macOS asks for your approval the first time: Control-click the app,
choose Open, then Open again (or System Settings > Privacy & Security > Open Anyway). On Apple
silicon every program needs at least an ad-hoc signature; the build carries one, and if macOS
still says the app is damaged, sign it yourself in Terminal:
    xattr -dr com.apple.quarantine Gearwright.app
    codesign --force --deep --sign - Gearwright.app
Take the osx-arm64 archive for Apple silicon (M1 and later), osx-x64 for Intel Macs."
             save="On macOS the save lives in ~/Library/Application Support/Gearwright." ;;
  esac
  python3 - "$template/README-player.txt" "$to" "$version" "$rid" "$start" "$save" <<'PY'
import sys
src, to, version, rid, start, save = sys.argv[1:]
text = open(src, encoding="utf-8").read()
for k, v in {"@VERSION@": version, "@RID@": rid, "@START@": start, "@SAVE@": save}.items():
    text = text.replace(k, v)
newline = "\r\n" if rid.startswith("win-") else "\n"
open(to, "w", encoding="utf-8", newline=newline).write(text)
PY
}

for rid in "${rids[@]}"; do
  name="gearwright-$version-$rid"
  out="$work/$rid/publish"
  echo "  $rid: publishing"
  extra=()
  # The Windows executable carries the game's icon (the app's project makes it a windowed program).
  [[ $rid == win-* ]] && extra=(-p:WindowsIcon="$work/icons/gearwright.ico")
  dotnet publish src/App/App.csproj -r "$rid" -p:PublishProfile=release "${extra[@]}" -o "$out" -v q -nologo >"$work/$rid.log" 2>&1 \
    || { cat "$work/$rid.log" >&2; echo "error: the $rid build failed" >&2; exit 1; }
  stage="$work/$rid/stage/$name"
  mkdir -p "$stage"
  case $rid in
    osx-*)
      app="$stage/Gearwright.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -R "$out/." "$app/MacOS/"
      cp "$work/icons/gearwright.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" "$template/Info.plist" > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      chmod 755 "$app/MacOS/gearwright" ;;
    *)
      cp -R "$out/." "$stage/" ;;
  esac
  case $rid in
    linux-*)
      cp "$work/icons/gearwright.png" "$stage/"
      sed 's/^Exec=.*/Exec=gearwright/' "$template/gearwright.desktop" > "$stage/gearwright.desktop"
      cp "$template/install.sh" "$template/uninstall.sh" "$stage/"
      chmod 755 "$stage/gearwright" "$stage/install.sh" "$stage/uninstall.sh" ;;
  esac
  licences "$stage/LICENSES" "$rid"
  readme "$stage/README.txt" "$rid"
  echo "  $rid: packing"
  if [[ $rid == win-* ]]; then
    (cd "$work/$rid/stage" && python3 -m zipfile -c "$root/dist/$name.zip" "$name")
  else
    tar -C "$work/$rid/stage" --owner=0 --group=0 --numeric-owner -czf "dist/$name.tar.gz" "$name"
  fi
done

shopt -s nullglob
(cd dist && archives=(gearwright-"$version"-*.tar.gz gearwright-"$version"-*.zip) && sha256sum "${archives[@]}" > "gearwright-$version-SHA256SUMS.txt")
echo "dist/:"
(cd dist && ls -l gearwright-"$version"-* | awk '{printf "  %-45s %6.1f MB\n", $NF, $5/1048576}')
