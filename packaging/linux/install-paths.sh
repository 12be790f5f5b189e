# The files install.sh writes and uninstall.sh removes, sourced by both so they always agree.
# Where the desktop looks, by the XDG base directory rules: a relative XDG_DATA_HOME is ignored, as the game ignores it.
if [ -z "${HOME:-}" ]; then
    echo "RoverRocket: HOME is not set; cannot tell where to install." >&2
    exit 1
fi
case "${XDG_DATA_HOME:-}" in
    /*) data_home=$XDG_DATA_HOME ;;
    *) data_home=$HOME/.local/share ;;
esac
bin_dir=$HOME/.local/bin
applications_dir=$data_home/applications
icon_256_dir=$data_home/icons/hicolor/256x256/apps
icon_512_dir=$data_home/icons/hicolor/512x512/apps

# The game and its native libraries live together in a folder of their own (the game finds them beside its real
# path); the command on PATH is a link to it.
game_dir=$HOME/.local/lib/roverrocket
game_files="roverrocket libraylib.so libe_sqlite3.so"
game=$bin_dir/roverrocket
desktop_entry=$applications_dir/roverrocket.desktop
icon_256=$icon_256_dir/roverrocket.png
icon_512=$icon_512_dir/roverrocket.png

# A path as a desktop entry's TryExec key takes it (the string escape), and as its Exec key takes it: quoted, with
# the quoting rule's escapes under the string escape, and the field code character doubled.
desktop_string_escape() {
    printf '%s' "$1" | sed -e 's/\\/\\\\/g'
}
desktop_exec_quote() {
    printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
}
