#!/usr/bin/env bash
# Measures the two Linux builds in one run: the native (ahead-of-time) release and the
# ReadyToRun build, each beside the bare raylib window built the same way, alternating so the
# machine's load falls on both alike. Prints each run's goals and a table of the ranges.
#
#   bench/compare-builds.sh [ROUNDS] [SAVE_DIR]
#
# ROUNDS (default 3) runs of each build with a new game; with SAVE_DIR (a folder holding a
# save, e.g. the 10x record made by `dotnet run -c Release --project bench/Quorvel.Bench --
# --write-save DIR --scale 10`) as many runs again with that save, after 2 s on the start
# screen and pressed at once. Needs a display: run it under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
save=${2:-}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# dotnet prints a build's errors on standard output: kept, and shown when a publish fails.
for profile in linux-x64 linux-x64-r2r; do
  for project in src/Quorvel.Desktop bench/Quorvel.BareWindow; do
    dotnet publish $project -p:PublishProfile=$profile -nologo -v:q > "$out/publish.txt" 2>&1 \
      || { cat "$out/publish.txt"; echo "publish failed: $project ($profile)" >&2; exit 1; }
  done
done

run() { # run BUILD CASE N ARGS...: one benchmark, its JSON line kept as out/BUILD.CASE.N.json
  local build=$1 case=$2 n=$3; shift 3
  local game=artifacts/publish/linux-x64/Quorvel.Desktop bare=artifacts/publish/bare-window-linux-x64/Quorvel.BareWindow
  if [ "$build" = r2r ]; then
    game=artifacts/publish/linux-x64-r2r/Quorvel.Desktop; bare=artifacts/publish/bare-window-linux-x64-r2r/Quorvel.BareWindow
  fi
  "$game" --bench 300 --rest 10 --bare-window "$bare" "$@" > "$out/$build.$case.$n.txt" 2>&1 \
    || { cat "$out/$build.$case.$n.txt"; echo "benchmark failed: $build $case" >&2; exit 1; }
  grep '^{' "$out/$build.$case.$n.txt" | tail -1 > "$out/$build.$case.$n.json"
  echo "$build $case run $n done (load $(cut -d' ' -f1 /proc/loadavg))"
}

for n in $(seq "$rounds"); do
  for build in aot r2r; do run $build new "$n"; done
done
if [ -n "$save" ]; then
  for n in $(seq "$rounds"); do
    for build in aot r2r; do
      run $build save "$n" --data-dir "$save"
      run $build save-at-once "$n" --data-dir "$save" --press-at-once
    done
  done
fi

python3 - "$out" <<'PY'
import json, pathlib, sys
runs = {}
for f in sorted(pathlib.Path(sys.argv[1]).glob('*.json')):
    build, case, _ = f.stem.split('.')
    runs.setdefault((case, build), []).append(json.loads(f.read_text())['goals'])
names = ['startToFirstFrame', 'peakMemory', 'restShare', 'longestFrame', 'recordCopy', 'startPressToHome']
def span(values, fmt):
    values = [v for v in values if v is not None]
    if not values: return '—'
    lo, hi = min(values), max(values)
    return fmt.format(lo) if lo == hi else (fmt + '–' + fmt).format(lo, hi)
print('| case | build | goal | figure | anchor | ratio | budget | met |')
print('|---|---|---|---|---|---|---|---|')
for (case, build), goals in sorted(runs.items()):
    for name in names:
        g = [x[name] for x in goals if name in x]
        if not g: continue
        fig = span([x['figure'] for x in g], '{:.4g}')
        anc = span([x.get('anchor') for x in g], '{:.4g}')
        rat = span([x.get('ratio') for x in g], '{:.3g}')
        budget = g[0].get('ratioBudget', g[0].get('budget'))
        met = sum(1 for x in g if x.get('met'))
        print(f"| {case} | {'Native AOT' if build == 'aot' else 'ReadyToRun'} | {name} | {fig} {g[0]['unit']} | {anc} | {rat} | {'≤ ' + str(budget) + ('×' if 'ratioBudget' in g[0] else ' ' + g[0]['unit'])} | {met} of {len(g)} |")
PY
