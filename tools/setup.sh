# Sourced by ./run, ./test and ./bench: makes sure the machine has what the project needs.
# Debian packages are installed when missing (with sudo when not root); elsewhere they are named.

TOLVENA_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
TOLVENA_PACKAGES_RUN="libegl1 libgl1 libgl1-mesa-dri libgles2 fonts-noto-core fonts-noto-cjk fonts-noto-color-emoji ffmpeg"
TOLVENA_PACKAGES_TEST="xvfb xauth xdotool assimp-testmodels"

tolvena_missing_packages() {
    local missing=() p
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
    echo "${missing[@]}"
}

tolvena_install_packages() {
    local stamp="$TOLVENA_ROOT/.build/packages.$(echo "$*" | md5sum | cut -c1-12)"
    [ -f "$stamp" ] && return 0
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "This machine is not Debian: install these packages or their equivalents: $*" >&2
        return 0
    fi
    local missing
    missing="$(tolvena_missing_packages "$@")"
    if [ -n "$missing" ]; then
        echo "Installing Debian packages: $missing" >&2
        local sudo=""
        [ "$(id -u)" -ne 0 ] && sudo="sudo"
        export DEBIAN_FRONTEND=noninteractive
        $sudo apt-get update -qq >&2 || true
        # shellcheck disable=SC2086
        if ! $sudo apt-get install -y -qq --no-install-recommends $missing >&2; then
            echo "Could not install: $missing" >&2
            return 1
        fi
    fi
    mkdir -p "$(dirname "$stamp")" && touch "$stamp"
}

tolvena_require_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "The .NET 10 SDK is needed: install it and run this again." >&2
        exit 2
    fi
    export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# Builds the given project when any source changed since the last build.
tolvena_build() {
    local project="$1" configuration="${2:-Release}"
    local stamp="$TOLVENA_ROOT/.build/$(basename "$project" .csproj).$configuration.stamp"
    if [ -f "$stamp" ] && [ -z "$(find "$TOLVENA_ROOT/src" "$TOLVENA_ROOT/Directory.Build.props" "$TOLVENA_ROOT/Directory.Packages.props" -newer "$stamp" -type f \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.json' -o -name '*.xml' -o -name '*.glsl' \) -print -quit 2>/dev/null)" ]; then
        return 0
    fi
    dotnet build "$project" -c "$configuration" -nologo -v quiet -clp:ErrorsOnly >&2 || return 1
    mkdir -p "$(dirname "$stamp")" && touch "$stamp"
}
