#!/bin/sh
# Removes what install.sh installed for this user, as its install record lists: the files, then the folders it
# made, if they are empty by then. The record is kept with the installed game, so this works from the installed
# copy of this script (~/.local/lib/zagmotor/uninstall.sh) or from the downloaded folder alike. The save is kept.
set -eu

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)
record=$HOME/.local/lib/zagmotor/installed-files
[ -f "$here/installed-files" ] && record=$here/installed-files
[ -f "$record" ] || { echo "uninstall.sh: Zagmotor is not installed for this user (no $record)"; exit 1; }

# Files first (the record and this script among them), then folders from the deepest: the record lists a folder
# before what went into it.
list=$(cat -- "$record")
printf '%s\n' "$list" | while IFS= read -r line; do
    case "$line" in "f "*) rm -f -- "${line#f }" ;; esac
done
printf '%s\n' "$list" | sed -n '1!G;h;$p' | while IFS= read -r line; do
    case "$line" in "d "*) rmdir -- "${line#d }" 2>/dev/null || true ;; esac
done
echo "Zagmotor is uninstalled."
