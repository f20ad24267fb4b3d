#!/bin/sh
# Installs Zagmotor for this user, from the folder this script is in: the game with its window library, licences
# and uninstall.sh in ~/.local/lib/zagmotor, a link to it as ~/.local/bin/zagmotor, its menu entry in
# ~/.local/share/applications and its icons in ~/.local/share/icons/hicolor ($XDG_DATA_HOME in place of
# ~/.local/share when that is set). Every file and folder it makes is written to an install record kept with the
# installed game (~/.local/lib/zagmotor/installed-files, never in the save folder), so the installed uninstall.sh
# takes away exactly those; installing again over an install keeps the first record's folders.
set -eu

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *) data=$HOME/.local/share ;;   # unset, or a relative path (which the XDG rules say to ignore)
esac
bin=$HOME/.local/bin
lib=$HOME/.local/lib/zagmotor
record=$lib/installed-files
nl='
'
case "$lib$data" in *"$nl"*) echo "install.sh: a home folder with a line break in its name is not supported" >&2; exit 1 ;; esac
for f in zagmotor libraylib.so uninstall.sh; do
    [ -f "$here/$f" ] || { echo "install.sh: $here/$f is missing" >&2; exit 1; }
done

made=$(mktemp)
trap 'rm -f "$made"' EXIT
[ -f "$record" ] && cat "$record" > "$made"
note() { grep -qxF -- "$1" "$made" || printf '%s\n' "$1" >> "$made"; }
# An install by an earlier version kept its record in the save folder, with a copy of the program in $bin: the
# new record takes over what it lists, and the copy makes way for the link.
old=$data/Zagmotor/installed-files
if [ -f "$old" ]; then
    grep -vxF -- "f $old" "$old" | while IFS= read -r line; do note "$line"; done
    if grep -qxF -- "f $bin/zagmotor" "$old"; then rm -f -- "$bin/zagmotor"; fi
    rm -f -- "$old"
fi

# Makes a folder and the missing ones above it, noting each one made.
folder() {
    [ -d "$1" ] && return 0
    folder "$(dirname -- "$1")"
    mkdir -- "$1"
    note "d $1"
}

put() { # SOURCE TARGET MODE
    folder "$(dirname -- "$2")"
    cp -- "$1" "$2.tmp"
    chmod "$3" "$2.tmp"
    mv -f -- "$2.tmp" "$2"
    note "f $2"
}

put "$here/zagmotor" "$lib/zagmotor" 755
put "$here/libraylib.so" "$lib/libraylib.so" 644
put "$here/uninstall.sh" "$lib/uninstall.sh" 755
for f in README.txt LICENSE.txt OFL-Quicksand.txt THIRD-PARTY-NOTICES.txt; do
    if [ -f "$here/$f" ]; then put "$here/$f" "$lib/$f" 644; fi
done
# The program finds its library beside its real path, so a link on the PATH is enough.
folder "$bin"
if [ -L "$bin/zagmotor" ] || [ ! -e "$bin/zagmotor" ]; then
    ln -sfn -- "$lib/zagmotor" "$bin/zagmotor.tmp"
    mv -f -- "$bin/zagmotor.tmp" "$bin/zagmotor"
    note "f $bin/zagmotor"
else
    echo "install.sh: $bin/zagmotor is a file of its own; the game is installed in $lib" >&2
fi

# The menu entry starts the installed program by its full path, quoted as desktop entries want: \ " ` $ are
# escaped inside the quotes, then every backslash is doubled for the file's own escapes, and % is doubled.
exec_path=$(printf '%s' "$bin/zagmotor" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry=$(mktemp)
trap 'rm -f "$made" "$entry"' EXIT
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/zagmotor.desktop" > "$entry"
put "$entry" "$data/applications/zagmotor.desktop" 644

for icon in "$here"/icons/hicolor/*/apps/zagmotor.png; do
    size=$(basename -- "$(dirname -- "$(dirname -- "$icon")")")
    put "$icon" "$data/icons/hicolor/$size/apps/zagmotor.png" 644
done

note "f $record"
cp -- "$made" "$record"

echo "Zagmotor is installed: it is in your application menu, and runs as $bin/zagmotor."
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH, so from a terminal start it by its full path.)" ;;
esac
echo "To remove it, run $lib/uninstall.sh (your save is kept)."
