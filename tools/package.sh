#!/usr/bin/env bash
# Publishes the release builds and packs each into an archive under artifacts/:
#   tools/package.sh            both platforms
#   tools/package.sh linux-x64  quorvel-linux-x64.tar.gz (the game, its assets, the menu entry, install.sh)
#   tools/package.sh win-x64    quorvel-win-x64.zip      (Quorvel.Desktop.exe, raylib.dll, its assets)
# Everything comes from this checkout and the NuGet packages restore already fetches; nothing
# else is downloaded.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)

zip_dir() { # zip_dir ARCHIVE DIR: DIR itself becomes the archive's top folder
  local archive=$1 dir=$2
  rm -f "$archive"
  if command -v zip >/dev/null 2>&1; then
    (cd "$(dirname "$dir")" && zip -qr -9 "$archive" "$(basename "$dir")")
  else
    (cd "$(dirname "$dir")" && python3 -m zipfile -c "$archive" "$(basename "$dir")")
  fi
}

# An .ico holding the PNG as it is (Windows reads PNG entries since Vista), made with the shell
# alone so packaging needs nothing more than the SDK.
le32() { local n=$1; printf '\\x%02x\\x%02x\\x%02x\\x%02x' $((n & 255)) $(((n >> 8) & 255)) $(((n >> 16) & 255)) $(((n >> 24) & 255)); }
make_ico() { # make_ico PNG ICO
  local size; size=$(stat -c %s "$1")
  { printf '\x00\x00\x01\x00\x01\x00'; printf '\x00\x00\x00\x00\x01\x00\x20\x00'; printf "$(le32 "$size")"; printf "$(le32 22)"; cat "$1"; } > "$2"
}

icon_png=$root/assets/images/app/icon-256.png

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "unknown platform: $rid (linux-x64 or win-x64)" >&2; exit 2 ;; esac
  publish=$root/artifacts/publish/$rid
  rm -rf "$publish"
  extra=()
  if [ "$rid" = win-x64 ] && [ -f "$icon_png" ]; then
    mkdir -p "$root/artifacts"
    make_ico "$icon_png" "$root/artifacts/quorvel.ico"
    extra+=("-p:ApplicationIcon=$root/artifacts/quorvel.ico")
  fi
  dotnet publish src/Quorvel.Desktop -p:PublishProfile="$rid" -nologo -v:q "${extra[@]}"

  stage=$root/artifacts/package/quorvel-$rid
  rm -rf "$stage"
  mkdir -p "$stage"
  # Symbols (the .pdb files, the native build's .dbg) stay out: a player has no use for them
  # and they would only grow the download.
  (cd "$publish" && tar --exclude='*.pdb' --exclude='*.dbg' -cf - . | tar -xf - -C "$stage")
  if [ ! -f "$stage/assets/images/app/icon-256.png" ]; then
    echo "note: assets/images/app/icon-256.png is missing; packing without an icon" >&2
  fi

  case "$rid" in
    linux-x64)
      cp packaging/quorvel.desktop packaging/install.sh "$stage/"
      chmod +x "$stage/install.sh" "$stage/Quorvel.Desktop"
      archive=$root/artifacts/quorvel-linux-x64.tar.gz
      tar -czf "$archive" -C "$root/artifacts/package" "quorvel-$rid"
      ;;
    win-x64)
      archive=$root/artifacts/quorvel-win-x64.zip
      zip_dir "$archive" "$stage"
      ;;
  esac
  size=$(stat -c %s "$archive")
  awk -v a="${archive#"$root"/}" -v s="$size" 'BEGIN { printf "%s  %d bytes (%.1f MiB)\n", a, s, s / 1048576 }'
done
