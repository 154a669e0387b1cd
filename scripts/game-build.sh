# Shared by ./play, ./bench and the scripts that run the game: builds it as it is played, Release
# and compiled ahead of time (ReadyToRun: the first frame came 0.3 s sooner than with every method
# compiled at start-up), into desktop/bin/game. Source it, then call build_game; the game is
# "$game_bin". build_bench publishes the window benchmarks' and demo's program (which the game
# ships without) the same way, so what it measures of the game's start-up is the game's; it is
# "$bench_bin". The tests build the projects the usual way, into bin/Release.

game_dir="$here/desktop/bin/game"
game_bin="$game_dir/Popbot.Desktop"
bench_dir="$here/benchmarks/Popbot.Desktop.Bench/bin/published"
bench_bin="$bench_dir/Popbot.Desktop.Bench"

game_rid() {
  case "$(uname -m)" in
    aarch64|arm64) echo linux-arm64 ;;
    *) echo linux-x64 ;;
  esac
}

# publish_host PROJECT DIR LOG: publishes a desktop program as the game ships; the build's output goes to LOG.
publish_host() {
  dotnet publish "$1" -c Release -r "$(game_rid)" --self-contained false \
    -p:PublishReadyToRun=true -o "$2" -nologo -v q >"$3" 2>&1
}

# build_game LOG: publishes the game.
build_game() {
  publish_host "$here/desktop/Popbot.Desktop.csproj" "$game_dir" "$1"
}

# build_bench LOG: publishes the window benchmarks and the demo.
build_bench() {
  publish_host "$here/benchmarks/Popbot.Desktop.Bench/Popbot.Desktop.Bench.csproj" "$bench_dir" "$1"
}
