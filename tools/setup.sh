# Sourced by ./run, ./test and ./bench: makes sure the machine has what the project needs.
# Debian packages are installed when missing (with sudo when not root); elsewhere they are named.

TOLVENA_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
TOLVENA_PACKAGES_RUN="libatomic1 xdg-utils libgtk-3-0 libegl1 libgl1 libgl1-mesa-dri libgles2 fonts-noto-core fonts-noto-cjk fonts-noto-color-emoji ffmpeg chromium chromium-sandbox flite pocketsphinx pocketsphinx-en-us opencv-data"
# The tests also need a virtual screen and its tools, sample models, and freely licensed photographs and a painting
# (OpenCV's and matplotlib's samples) on which the face finder is tried.
TOLVENA_PACKAGES_TEST="xvfb xauth xdotool assimp-testmodels opencv-doc python-matplotlib-data"

tolvena_missing_packages() {
    local missing=() p
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
    echo "${missing[@]}"
}

# Installs the Debian packages that are missing; a stamp remembers a list that was complete.
tolvena_install_packages() {
    local stamp="$TOLVENA_ROOT/.build/packages.$(echo "$*" | md5sum | cut -c1-12)"
    [ -f "$stamp" ] && return 0
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "This is not a Debian system: make sure these packages (or their equivalents) are installed: $*" >&2
        return 0
    fi
    local missing
    missing="$(tolvena_missing_packages "$@")"
    if [ -n "$missing" ]; then
        local sudo=""
        if [ "$(id -u)" -ne 0 ]; then
            if ! command -v sudo >/dev/null 2>&1; then
                echo "These Debian packages are needed; install them as root: $missing" >&2
                return 1
            fi
            sudo="sudo"
        fi
        echo "Installing Debian packages: $missing" >&2
        export DEBIAN_FRONTEND=noninteractive
        $sudo apt-get update -qq >&2 || true
        # shellcheck disable=SC2086
        if ! $sudo apt-get install -y -qq --no-install-recommends $missing >&2; then
            echo "Could not install these Debian packages: $missing" >&2
            return 1
        fi
    fi
    mkdir -p "$(dirname "$stamp")" && touch "$stamp"
}

# The Unicode library's package carries its version in its name (libicu72 on bookworm); the newest offered is taken.
tolvena_icu_package() {
    local installed
    installed="$(dpkg-query -W -f='${Package} ${Status}\n' 'libicu[0-9]*' 2>/dev/null | awk '$NF == "installed" && $1 ~ /^libicu[0-9]+$/ {print $1}' | head -n1)"
    if [ -n "$installed" ]; then
        echo "$installed"
        return
    fi
    local offered
    offered="$(apt-cache pkgnames libicu 2>/dev/null | grep -E '^libicu[0-9]+$' | sort -V | tail -n1)"
    if [ -z "$offered" ]; then
        # A machine that never read its package lists offers nothing yet.
        local sudo=""
        [ "$(id -u)" -ne 0 ] && sudo="sudo"
        $sudo apt-get update -qq >&2 || true
        offered="$(apt-cache pkgnames libicu 2>/dev/null | grep -E '^libicu[0-9]+$' | sort -V | tail -n1)"
    fi
    echo "${offered:-libicu72}"
}

# The SDK itself is a folder of programs that need these of the system (a copied SDK brings none of them),
# and a restore needs the certificates to reach the package feed.
tolvena_require_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "The .NET 10 SDK is needed: install it and run this again." >&2
        exit 2
    fi
    if command -v dpkg-query >/dev/null 2>&1; then
        tolvena_install_packages ca-certificates tzdata libssl3 libgssapi-krb5-2 zlib1g libstdc++6 "$(tolvena_icu_package)" || exit 2
    fi
    export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# Builds a project when a source under src/ or under the project's own folder changed since its last build.
tolvena_build() {
    local project="$1" configuration="${2:-Release}"
    local stamp="$TOLVENA_ROOT/.build/$(basename "$project" .csproj).$configuration.stamp"
    if [ -f "$stamp" ] && [ -f "$(tolvena_output "$project" "$configuration")" ] && [ -z "$(find "$TOLVENA_ROOT/src" "$(dirname "$project")" "$TOLVENA_ROOT/Directory.Build.props" "$TOLVENA_ROOT/Directory.Packages.props" "$TOLVENA_ROOT/BannedSymbols.txt" \
        \( -name bin -o -name obj \) -prune -o -newer "$stamp" -type f \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.json' -o -name '*.txt' -o -name '*.glsl' -o -name '*.png' \) -print -quit 2>/dev/null)" ]; then
        return 0
    fi
    mkdir -p "$TOLVENA_ROOT/.build"
    local started="$TOLVENA_ROOT/.build/$(basename "$project" .csproj).$configuration.building"
    touch "$started"
    local log="$TOLVENA_ROOT/.build/$(basename "$project" .csproj).$configuration.log"
    echo "Building $(basename "$project" .csproj) ($configuration)" >&2
    if ! dotnet build "$project" -c "$configuration" -nologo -v quiet >"$log" 2>&1; then
        grep -E 'error|rror ' "$log" | sort -u >&2 || cat "$log" >&2
        echo "The build failed; the whole output is in $log" >&2
        return 1
    fi
    # The stamp carries the time the build began, so that an edit made during the build is seen next time.
    mv "$started" "$stamp"
}

# The program that a project builds.
tolvena_output() {
    local project="$1" configuration="${2:-Release}"
    echo "$(dirname "$project")/bin/$configuration/net10.0/$(basename "$project" .csproj).dll"
}
