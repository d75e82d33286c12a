#!/usr/bin/env bash
# Adds Swivel to the desktop's application menu for this user: a launcher and an icon under ~/.local/share,
# pointing at the program in this folder. Run it again after moving the folder; remove the two files to undo.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/swivel.png" "$data/icons/hicolor/256x256/apps/swivel.png"
# The launcher names the program by its absolute path, quoted as desktop files ask (\ " ` $ escaped inside the
# quotes). The line is written by the shell, not by a sed program, so no character of the path can change it.
exec_path=${here//\\/\\\\}
exec_path=${exec_path//\"/\\\"}
exec_path=${exec_path//\`/\\\`}
exec_path=${exec_path//\$/\\\$}
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s/swivel"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/swivel.desktop" > "$data/applications/swivel.desktop"
echo "added $data/applications/swivel.desktop"
