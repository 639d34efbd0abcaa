#!/usr/bin/env bash
# Makes build/release/brimblewood-<version>-linux-x64.tar.gz: a self-contained copy of the game that plays on a
# Linux desktop with no .NET installed, with its icons, desktop entry, metainfo, licence, notices and an install
# note. The version is the Version property of Directory.Build.props, the one place it is set.
#
# usage: tools/release/make-linux-tarball.sh [--out DIR] [--needs-dotnet]
#   --out DIR       where the tarball goes (default build/release in the source tree)
#   --needs-dotnet  a framework-dependent copy instead (a third of the size; the player needs the .NET runtime),
#                   named ...-linux-x64-needs-dotnet.tar.gz; the quick way to check the script itself
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
here="$root/tools/release"
out="$root/build/release"
self_contained=true
while [[ $# -gt 0 ]]; do
  case "$1" in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --needs-dotnet) self_contained=false; shift ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "make-linux-tarball: unknown option $1" >&2; exit 2 ;;
  esac
done

id=org.brimblewood.Brimblewood
version=$(dotnet msbuild "$root/src/Brimblewood.Desktop/Brimblewood.Desktop.csproj" -getProperty:Version)
if [[ ! $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
  echo "make-linux-tarball: the build's Version \"$version\" is not a version like 1.2.3" >&2
  exit 1
fi
# The metainfo lists the releases by hand, newest first: a release it does not name yet is a forgotten entry.
newest=$(grep -o '<release version="[^"]*"' "$here/$id.metainfo.xml" | head -1 | cut -d'"' -f2)
if [[ $newest != "$version" ]]; then
  echo "make-linux-tarball: the metainfo's newest release is \"$newest\", the build's version $version: add the release to $here/$id.metainfo.xml" >&2
  exit 1
fi

name="brimblewood-$version-linux-x64"
tarball="$name.tar.gz"
publish_kind=(--self-contained)
if [[ $self_contained == false ]]; then
  tarball="$name-needs-dotnet.tar.gz"
  publish_kind=(--no-self-contained)
fi

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
dir="$stage/$name"

# Built apart from the source tree's own bin and obj folders, so a release never takes in a stale file and a build
# running beside it is not disturbed.
dotnet publish "$root/src/Brimblewood.Desktop/Brimblewood.Desktop.csproj" -c Release -r linux-x64 "${publish_kind[@]}" \
  --artifacts-path "$stage/build" -o "$dir" -nologo -v quiet
rm -f "$dir"/*.pdb

printed=$("$dir/Brimblewood.Desktop" --version)
if [[ $printed != "Brimblewood $version" ]]; then
  echo "make-linux-tarball: the published game says \"$printed\", not \"Brimblewood $version\"" >&2
  exit 1
fi

ln -s Brimblewood.Desktop "$dir/brimblewood"
install -D -m 644 "$here/$id.desktop" "$dir/share/applications/$id.desktop"
install -D -m 644 "$here/$id.metainfo.xml" "$dir/share/metainfo/$id.metainfo.xml"
for size in 16 32 48 64 128 256 512; do
  install -D -m 644 "$root/assets/icon/brimblewood-$size.png" "$dir/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
install -D -m 644 "$root/assets/icon/brimblewood.svg" "$dir/share/icons/hicolor/scalable/apps/$id.svg"
sed "s/@VERSION@/$version/g" "$here/INSTALL.txt" > "$dir/INSTALL.txt"

mkdir -p "$out"
tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$tarball" "$name"
echo "$out/$tarball ($(du -h "$out/$tarball" | cut -f1), unpacked $(du -sh "$dir" | cut -f1))"
