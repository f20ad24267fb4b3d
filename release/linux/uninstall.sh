#!/bin/sh
# Removes what install.sh installed for this user, as its install record lists: the files, then the folders it
# made, if they are empty by then. The save (in the same data folder as the record) is kept.
set -eu

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *) data=$HOME/.local/share ;;
esac
record=$data/Zagmotor/installed-files
[ -f "$record" ] || { echo "uninstall.sh: Zagmotor is not installed for this user (no $record)"; exit 1; }

# Files first (the record among them), then folders from the deepest: the record lists a folder before what went
# into it.
list=$(cat -- "$record")
printf '%s\n' "$list" | while IFS= read -r line; do
    case "$line" in "f "*) rm -f -- "${line#f }" ;; esac
done
printf '%s\n' "$list" | sed -n '1!G;h;$p' | while IFS= read -r line; do
    case "$line" in "d "*) rmdir -- "${line#d }" 2>/dev/null || true ;; esac
done
echo "Zagmotor is uninstalled."
