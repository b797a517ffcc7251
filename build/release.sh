#!/usr/bin/env bash
# Builds the downloads a player unpacks and runs, with no .NET installed:
#   dist/defuse-VERSION-linux-x64.tar.gz   the game, its licences, defuse.desktop, the AppStream metadata and the icon
#   dist/defuse-VERSION-win-x64.zip        the game (defuse.exe) and its licences
# VERSION comes from the last git tag (v1.2.0 gives 1.2.0; a clone with no tag builds 0.0.0-alpha.0.N).
#
#   build/release.sh                 both archives
#   build/release.sh --linux-only    the Linux archive alone (what CI checks)
#   build/release.sh --out DIR       put the archives in DIR instead of dist/
#   build/release.sh --aot           the Linux build compiled to native code ahead of time (needs clang)
#
# Each build is self-contained (the runtime comes with it), trimmed and compiled ahead for faster starts; the folder
# it was staged in is left in DIR/stage for a look. docs/release.md says why it is built this way.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
rids=(linux-x64 win-x64)
aot=false
while [ $# -gt 0 ]; do
  case "$1" in
    --linux-only) rids=(linux-x64) ;;
    --aot) aot=true ;;
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$(mkdir -p "$2" && cd "$2" && pwd); shift ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
  shift
done

started=$(date +%s)
cd "$root"
project=desktop/Defuse.Desktop.csproj

# The version as the build itself computes it, so the archive's name and the game's --version agree.
version=$(dotnet msbuild "$project" -nologo -restore -t:MinVer -getProperty:MinVerVersion -p:Configuration=Release 2>/dev/null | tail -n 1 | tr -d '[:space:]')
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]]; then
  echo "release: could not read the version from the build (got '$version')" >&2
  exit 1
fi
echo "release: defuse $version"

packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
stage_root="$out/stage"
mkdir -p "$out"
rm -rf "$stage_root"
mkdir -p "$stage_root"

# The runtime's own notices and licence, from the runtime pack the build bundled (or the SDK's, should it be gone).
runtime_notices() {
  local rid=$1 dir=$2 runtime pack
  if [ -f "$dir/Defuse.Desktop.runtimeconfig.json" ]; then
    runtime=$(python3 -c 'import json,sys; c=json.load(open(sys.argv[1]))["runtimeOptions"]; f=c.get("includedFrameworks") or [c.get("framework")]; print(f[0]["version"])' "$dir/Defuse.Desktop.runtimeconfig.json")
  else
    # Compiled ahead to native code there is no runtime file to read: the newest pack of the runtime is the one used.
    runtime=$(ls "$packages/microsoft.netcore.app.runtime.$rid" 2>/dev/null | sort -V | tail -n 1)
  fi
  pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  local sdk
  sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
  if [ -f "$pack/THIRD-PARTY-NOTICES.TXT" ]; then
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/dotnet-THIRD-PARTY-NOTICES.txt"
    cp "$pack/LICENSE.TXT" "$dir/dotnet-LICENSE.txt"
  elif [ -f "$sdk/ThirdPartyNotices.txt" ]; then
    cp "$sdk/ThirdPartyNotices.txt" "$dir/dotnet-THIRD-PARTY-NOTICES.txt"
    cp "$sdk/LICENSE.txt" "$dir/dotnet-LICENSE.txt"
  else
    echo "release: the .NET runtime's notices were not found (looked in $pack and $sdk)" >&2
    exit 1
  fi
}

for rid in "${rids[@]}"; do
  name="defuse-$version-$rid"
  dir="$stage_root/$name"
  echo "release: publishing $rid"
  # Trimmed and compiled ahead (ReadyToRun) by default; native code with --aot on Linux. docs/release.md has what
  # was checked. No symbols or XML documentation in what a player gets.
  mode=(-p:PublishTrimmed=true)
  if $aot && [[ "$rid" == linux-* ]]; then
    mode=(-p:PublishAot=true -p:DefuseReadyToRun=false -p:PublishReadyToRun=false)
  fi
  # On Windows the game is a windowed program: started from the desktop it opens no console beside its window.
  [[ "$rid" == win-* ]] && mode+=(-p:DefuseWindowed=true)
  dotnet publish "$project" -nologo -c Release -r "$rid" --self-contained \
    "${mode[@]}" \
    -p:DebugType=none -p:DebugSymbols=false \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    -o "$dir" >"$stage_root/$rid-publish.log" 2>&1 || { cat "$stage_root/$rid-publish.log" >&2; echo "release: the $rid publish failed" >&2; exit 1; }
  find "$dir" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
  # The executable's name is the game's, whatever the project's assembly is called: the launcher finds its
  # assembly by the name built into it.
  case "$rid" in
    win-*) mv "$dir/Defuse.Desktop.exe" "$dir/defuse.exe"; exe="$dir/defuse.exe" ;;
    *) mv "$dir/Defuse.Desktop" "$dir/defuse"; exe="$dir/defuse" ;;
  esac
  cp LICENSE THIRD-PARTY-NOTICES.md "$dir/"
  runtime_notices "$rid" "$dir"

  case "$rid" in
    linux-*)
      cp packaging/defuse.desktop "$dir/"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/io.github.defuse.Defuse.metainfo.xml \
        >"$dir/io.github.defuse.Defuse.metainfo.xml"
      # The icon is the one the game paints for its window.
      if [ "$rid" = "linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')" ]; then
        env -i HOME="$stage_root" "$exe" --write-icon "$dir/defuse.png"
      else
        echo "release: $rid cannot run here, so its archive has no defuse.png" >&2
      fi
      tar -C "$stage_root" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      echo "release: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
      ;;
    win-*)
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        (cd "$stage_root" && zip -qr -9 "$out/$name.zip" "$name")
      else
        (cd "$stage_root" && python3 -m zipfile -c "$out/$name.zip" "$name")
      fi
      echo "release: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
      ;;
  esac
done

echo "release: done in $(( $(date +%s) - started )) s"
