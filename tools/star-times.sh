#!/usr/bin/env bash
# Prints the built-in pilot's completion time per level and star times to author from it, beside the ones each level
# has now (m_threeStarTime, m_twoStarTime in its Level component; 0 means derived from the time limit).
#
#   tools/star-times.sh [runs]      (default 3: the pilot's rounds vary with their seeds; the best of the runs counts)
#
# Three stars are suggested at 1.6 times the pilot's best (within reach of a good human run), two at 2.6 times,
# each rounded up to half a second.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
dotnet build src/Game --nologo -v quiet >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
for run in $(seq 1 "$runs"); do
    echo "star-times: pilot run $run of $runs..." >&2
    dotnet run --project src/Game --no-build -- --headless --autoplay --data-dir "$work/run$run" | grep "^level " >> "$work/lines" || true
done
printf '%-10s %8s %8s %8s   %s\n' template pilot three two 'authored (three, two)'
awk '$5 == "complete" { t = $3; s = $6 + 0; if (!(t in best) || s < best[t]) best[t] = s }
     END { for (t in best) print t, best[t] }' "$work/lines" | sort | while read -r template pilot; do
    file="src/Game/Content/Prefabs/Levels/$template.json"
    three=$(grep -o '"m_threeStarTime": *[0-9.]*' "$file" 2>/dev/null | grep -o '[0-9.]*$' || echo 0)
    two=$(grep -o '"m_twoStarTime": *[0-9.]*' "$file" 2>/dev/null | grep -o '[0-9.]*$' || echo 0)
    awk -v t="$template" -v p="$pilot" -v a3="${three:-0}" -v a2="${two:-0}" 'function up(x) { return int(x * 2 + 0.999) / 2 }
        BEGIN { printf "%-10s %7.1fs %7.1fs %7.1fs   %s, %s\n", t, p, up(p * 1.6), up(p * 2.6), a3, a2 }'
done
