# The shipped build of this tree, and of another commit or branch, for scripts that time them side
# by side. Sourced by the bench scripts, run from the repository's root.

# publish_tree OUT: this tree's program into OUT.
publish_tree() {
  dotnet publish -c Release src/Desktop -o "$1" -v quiet -nologo >/dev/null
}

# publish_ref REF OUT: REF's program into OUT, built from its own sources beside it (OUT-src).
publish_ref() {
  mkdir "$2-src"
  git archive "$1" | tar -x -C "$2-src"
  dotnet publish -c Release "$2-src/src/Desktop" -o "$2" -v quiet -nologo >/dev/null
}
