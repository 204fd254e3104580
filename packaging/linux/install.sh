#!/usr/bin/env bash
# Publishes the game and installs it for the current user (or under PREFIX): the program folder, a
# command on PATH, a menu entry and its icon. Run from anywhere: packaging/linux/install.sh [PREFIX]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
prefix="${1:-$HOME/.local}"
app="$prefix/lib/picture-quiz"

# The native build links with clang; without it the ReadyToRun build (it carries the .NET runtime) is installed.
build=()
if ! command -v clang >/dev/null; then
  echo "clang not found (apt-get install clang): installing the ReadyToRun build, which starts slower"
  build=(-p:PublishAot=false)
fi
rm -rf "$repo/publish/linux-x64"
dotnet publish "$repo/src/Quiz.Desktop" -c Release -r linux-x64 "${build[@]}" -o "$repo/publish/linux-x64" -nologo -v q
rm -rf "$app"
mkdir -p "$app" "$prefix/bin" "$prefix/share/applications" "$prefix/share/icons/hicolor/scalable/apps"
cp -r "$repo/publish/linux-x64/." "$app/"
ln -sf "$app/quiz" "$prefix/bin/picture-quiz"
sed "s|@BIN@|$app/quiz|" "$here/picture-quiz.desktop" > "$prefix/share/applications/picture-quiz.desktop"
cp "$here/picture-quiz.svg" "$prefix/share/icons/hicolor/scalable/apps/picture-quiz.svg"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" || true
echo "installed in $app; run picture-quiz, or find \"Picture quiz\" in the applications menu"
