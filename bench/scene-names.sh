# Prints the scene names of src/Game/content/build.json in build order, one a line (index 0 first).
# Sourced by the bench scripts; takes one entry a line, as the file is written: "Name" or
# {"file": "Name", ...}.
scene_names() {
  sed -e 's|//.*||' src/Game/content/build.json \
    | sed -n -e 's/^[[:space:]]*{.*"file"[[:space:]]*:[[:space:]]*"\([^"]*\)".*/\1/p' -e 's/^[[:space:]]*"\([^"]*\)".*/\1/p'
}
