#!/bin/sh
# The archives a player downloads: the game with its own .NET runtime (nothing to install), compiled ahead
# of time, for Linux (x64) and Windows (x64). Writes release/sortie-linux-x64.tar.gz and
# release/sortie-win-x64.zip (or under OUT).
#   sh tools/make_release.sh
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
out=${OUT:-$root/release}
rm -rf "$out"
mkdir -p "$out"
for rid in linux-x64 win-x64; do
  dotnet publish "$root/src/Desktop" -c Release -r "$rid" --self-contained -v q -o "$out/sortie-$rid" >/dev/null
  # Debug symbols stay with the developer; a crash report's stack names methods without them.
  find "$out/sortie-$rid" -maxdepth 1 \( -name '*.pdb' -o -name '*.xml' \) -delete
done
cp "$root/packaging/linux/sortie.desktop" "$root/packaging/linux/sortie.png" "$root/packaging/linux/install.sh" "$out/sortie-linux-x64/"
tar -C "$out" -czf "$out/sortie-linux-x64.tar.gz" sortie-linux-x64
(cd "$out" && rm -f sortie-win-x64.zip && zip -qr sortie-win-x64.zip sortie-win-x64)
ls -l "$out"/*.tar.gz "$out"/*.zip
