#!/usr/bin/env bash
# Lists the types declared in src/ that only the tests use. A type counts as used by the product when its name
# appears (as a whole word) in a product, bench or tool file other than the one declaring it, or more than once in
# its own file. Scene components (behaviours) the current levels do not place are listed apart: a level may place
# any of them, so they are product, not test support. Exits 1 when a test-only type is found.
set -u
cd "$(dirname "$0")/.."

mapfile -t product < <(find src bench tools -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*')
mapfile -t testing < <(find tests -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*')
kinds='(class|struct|record|interface|enum)( struct| class)?'
found=0
for name in $(grep -hoE "^\s*((public|internal|sealed|static|abstract|readonly|partial) )*${kinds} [A-Z][A-Za-z0-9_]*" "${product[@]}" \
    | awk '{print $NF}' | sort -u); do
  declaring=$(grep -lE "\b${kinds} ${name}\b" "${product[@]}")
  users=$(grep -lw -- "$name" "${product[@]}" | grep -vxF -- "$declaring" | wc -l)
  own=$(cat $declaring | grep -ow -- "$name" | wc -l)
  declarations=$(cat $declaring | grep -oE "\b${kinds} ${name}\b" | wc -l)
  if [[ $users -eq 0 && $own -le $declarations ]] && grep -qw -- "$name" "${testing[@]}"; then
    if grep -qE "\b(class|record) ${name}\b[^:]*: *(Behaviour|MonoBehaviour)\b" $declaring; then
      echo "component no level places yet: $name ($(echo $declaring))"
    else
      echo "test-only: $name ($(echo $declaring))"
      found=1
    fi
  fi
done
exit $found
