#!/usr/bin/env bash
# Checks the app's state rules; prints what breaks them, exits 1 if any (the folder layers are kept by the compiler:
# tools/LayerAnalyzer with app/layers.txt):
#  - app/ keeps no mutable static field or static event with its own storage (state lives in the app context);
#  - app/ has no reset-for-tests method.
# Needs: git (it reads the files git knows); test.sh runs it.
set -uo pipefail
cd "$(dirname "$0")/.."
rc=0
# [ThreadStatic] scratch buffers are per thread, not app state, and are left out.
statics=$(git grep -nP '^\s*(?!\[ThreadStatic\])(\[[^\]]*\]\s*)?(public|private|internal|protected)(\s+(internal|protected))?\s+static\s+(?!readonly\b|class\b|void\b|extern\b|async\b|partial\b|event\b)(?!.*=>)[\w<>\[\]?,. ]+\s+\w+\s*(=[^>].*|;|\{\s*get;\s*((private|internal|protected)\s+)?set;.*)$' -- 'app/*.cs')
events=$(git grep -nP '^\s*(public|private|internal|protected)\s+static\s+event\s+[^{]*;\s*$' -- 'app/*.cs')
if [ -n "$statics$events" ]; then echo "mutable static fields in app/:"; printf '%s\n%s\n' "$statics" "$events" | grep -v '^$'; rc=1; fi
resets=$(git grep -nP 'static\s+void\s+\w*(ForTests?|ForTesting|ResetAll|ResetStatics)\w*\s*\(' -- 'app/*.cs')
if [ -n "$resets" ]; then echo "reset-for-tests methods in app/:"; echo "$resets"; rc=1; fi
[ $rc -eq 0 ] && echo "app state: ok"
exit $rc
