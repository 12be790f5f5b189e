#!/bin/sh
# Removes what install.sh installed for the current user. The data folder (the save, settings, the log and
# screenshots) is never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
. "$here/install-paths.sh"

rm -f "$game" "$desktop_entry" "$icon_256" "$icon_512"
for file in $game_files; do
    rm -f "$game_dir/$file"
done

# Folders install.sh may have made, deepest first, removed only when nothing else is left in them.
for dir in "$icon_256_dir" "$(dirname "$icon_256_dir")" "$icon_512_dir" "$(dirname "$icon_512_dir")" \
    "$data_home/icons/hicolor" "$data_home/icons" "$applications_dir" "$bin_dir" "$game_dir" "$HOME/.local/lib" "$data_home" \
    "$HOME/.local"; do
    rmdir "$dir" 2>/dev/null || true
done

if [ -d "$data_home/roverrocket" ]; then
    echo "RoverRocket is uninstalled. Your progress is still in $data_home/roverrocket; delete that folder to remove it too."
else
    echo "RoverRocket is uninstalled."
fi
