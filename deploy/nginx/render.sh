#!/usr/bin/env bash
# Renders the GameShell nginx configuration.
#   render.sh --content DIR [--gate FILE] [--listen ADDR:PORT] [--platforms a,b,c] [--out FILE]
#   render.sh --standalone PREFIX --content DIR [...]   writes PREFIX/nginx.conf and PREFIX/gameshell-content.conf
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"

content="" gate="" listen="127.0.0.1:8080" platforms="android,ios,edit" out="" prefix=""
usage() { sed -n '2,4p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2; }
while (($#)); do
  case "$1" in
    --content) content="${2:?}"; shift 2 ;;
    --gate) gate="${2:?}"; shift 2 ;;
    --listen) listen="${2:?}"; shift 2 ;;
    --platforms) platforms="${2:?}"; shift 2 ;;
    --out) out="${2:?}"; shift 2 ;;
    --standalone) prefix="${2:?}"; shift 2 ;;
    -h|--help) usage ;;
    *) echo "render.sh: unknown option $1" >&2; usage ;;
  esac
done
[[ -n "$content" ]] || { echo "render.sh: --content DIR is required" >&2; usage; }
[[ -d "$content" ]] || { echo "render.sh: content folder not found: $content" >&2; exit 1; }
content="$(cd "$content" && pwd)"
gate="${gate:-$content/gate.json}"
gate="$(cd "$(dirname "$gate")" && pwd)/$(basename "$gate")"

# Values land inside quoted nginx strings, where these characters would end the string or be read as variables.
for value in "$content" "$gate" ${prefix:+"$prefix"}; do
  if [[ "$value" =~ [\"\\\$\;\{\}[:cntrl:][:space:]] ]]; then
    echo "render.sh: path must not contain quotes, backslashes, \$, ;, braces or spaces: $value" >&2; exit 1
  fi
done
[[ "$listen" =~ ^([0-9.]+|\[[0-9a-fA-F:]+\]):[0-9]+$ ]] || { echo "render.sh: --listen must be ADDR:PORT, not $listen" >&2; exit 1; }
[[ "$platforms" =~ ^[a-z0-9_-]+(,[a-z0-9_-]+)*$ ]] || { echo "render.sh: --platforms must be names like android,ios,edit" >&2; exit 1; }

render() {
  local text
  text="$(<"$1")"
  text="${text//@LISTEN@/"$listen"}"
  text="${text//@CONTENT_ROOT@/"$content"}"
  text="${text//@GATE_FILE@/"$gate"}"
  text="${text//@PLATFORMS@/"${platforms//,/|}"}"
  text="${text//@PREFIX@/"$prefix"}"
  printf '%s\n' "$text"
}

if [[ -n "$prefix" ]]; then
  mkdir -p "$prefix/temp"
  prefix="$(cd "$prefix" && pwd)"
  render "$here/gameshell-content.conf.template" > "$prefix/gameshell-content.conf"
  render "$here/standalone.conf.template" > "$prefix/nginx.conf"
  echo "$prefix/nginx.conf"
elif [[ -n "$out" ]]; then
  render "$here/gameshell-content.conf.template" > "$out"
else
  render "$here/gameshell-content.conf.template"
fi
