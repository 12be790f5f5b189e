#!/bin/sh
# Installs RoverRocket for the current user, from the folder this script was unpacked with: the game and its
# libraries into ~/.local/lib/roverrocket with a link to it in ~/.local/bin, its menu entry into the XDG data folder's
# applications, its icons into the hicolor theme there.
# Run it again to update. uninstall.sh removes exactly these files; the save is never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
. "$here/install-paths.sh"

for file in $game_files roverrocket.desktop icons/roverrocket-256.png icons/roverrocket-512.png; do
    if [ ! -f "$here/$file" ]; then
        echo "install.sh: $here/$file is missing; unpack the whole archive again." >&2
        exit 1
    fi
done

mkdir -p "$game_dir" "$bin_dir" "$applications_dir" "$icon_256_dir" "$icon_512_dir"
# Beside, then moved over: a game that is running keeps its old files, and a failed copy leaves no half file.
for file in $game_files; do
    cp "$here/$file" "$game_dir/$file.new"
    chmod 755 "$game_dir/$file.new"
    mv -f "$game_dir/$file.new" "$game_dir/$file"
done
ln -sfn "$game_dir/roverrocket" "$game"
cp "$here/icons/roverrocket-256.png" "$icon_256"
cp "$here/icons/roverrocket-512.png" "$icon_512"
chmod 644 "$icon_256" "$icon_512"

# The menu starts the game by its full path: ~/.local/bin is not on every desktop session's PATH.
EXEC=$(desktop_exec_quote "$game") TRY_EXEC=$(desktop_string_escape "$game") \
    awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next } /^TryExec=/ { print "TryExec=" ENVIRON["TRY_EXEC"]; next } { print }' \
    "$here/roverrocket.desktop" > "$desktop_entry.new"
chmod 644 "$desktop_entry.new"
mv -f "$desktop_entry.new" "$desktop_entry"

echo "RoverRocket is installed: $game"
echo "It is in your desktop's menu under Games (a new session may be needed to see it). Progress is kept in $data_home/roverrocket."
case ":${PATH:-}:" in
    *":$bin_dir:"*) ;;
    *) echo "To start it by name from a terminal, add $bin_dir to your PATH." ;;
esac
