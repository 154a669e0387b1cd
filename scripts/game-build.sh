# Shared by ./play, ./bench and the scripts that run the game: builds it as it is played, Release
# and compiled ahead of time (ReadyToRun: the first frame came 0.3 s sooner than with every method
# compiled at start-up), into desktop/bin/game. Source it, then call build_game; the game is
# "$game_bin". The tests build the project the usual way, into desktop/bin/Release.

game_dir="$here/desktop/bin/game"
game_bin="$game_dir/Popbot.Desktop"

game_rid() {
  case "$(uname -m)" in
    aarch64|arm64) echo linux-arm64 ;;
    *) echo linux-x64 ;;
  esac
}

# build_game LOG: publishes the game; the build's output goes to LOG.
build_game() {
  dotnet publish "$here/desktop/Popbot.Desktop.csproj" -c Release -r "$(game_rid)" --self-contained false \
    -p:PublishReadyToRun=true -o "$game_dir" -nologo -v q >"$1" 2>&1
}
