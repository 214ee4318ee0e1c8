#!/usr/bin/env bash
# Checks the app's layering and state rules by hand (not part of the suite); prints what breaks them, exits 1 if any:
#  - app/core names no type declared only in a higher app folder (startup, content, shell, character, reader, ...);
#  - app/ keeps no mutable static field or static event with its own storage (state lives in the app context);
#  - app/ has no reset-for-tests method.
set -uo pipefail
cd "$(dirname "$0")/.."
rc=0
python3 - <<'PY' || rc=1
import glob, re, sys
decl = re.compile(r'^\s*(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file)\s+)*'
                  r'(?:class|interface|enum|struct|record)\s+([A-Za-z_]\w*)', re.M)
def top_level(text):
    """Names of the types a file declares outside any other type (nested types are not reachable by their bare name)."""
    code = re.sub(r'"(?:\\.|[^"\\])*"|//[^\n]*', '', text)
    ns_depths, depth, names, pos = set(), 0, [], 0
    for m in re.finditer(r'[{}]|\bnamespace\s+[\w.]+\s*\{|' + decl.pattern[4:], code, re.M):
        t = m.group(0)
        if t.startswith('namespace'):
            depth += 1
            ns_depths.add(depth)
        elif t == '{':
            depth += 1
        elif t == '}':
            ns_depths.discard(depth)
            depth -= 1
        elif m.group(1) and depth - len([d for d in ns_depths if d <= depth]) == 0:
            names.append(m.group(1))
    return names
def types(folder, nested=True):
    found = {}
    for f in glob.glob(folder + '/**/*.cs', recursive=True):
        text = open(f, encoding='utf-8').read()
        for name in ([m.group(1) for m in decl.finditer(text)] if nested else top_level(text)):
            found.setdefault(name, f)
    return found
core = types('app/core')
engine = types('engine')  # engine names (Image, LogType...) that a higher folder reuses are not that folder's
member_names = {'Version'}  # core's own members of that name (a Version property) beside a nested type of a higher folder
higher = {}
for folder in sorted(glob.glob('app/*/')):
    if folder in ('app/core/', 'app/resources/'):
        continue
    for name, f in types(folder.rstrip('/'), nested=False).items():
        # engine names the app reuses as nested types (LogType) are not the app's
        if name not in core and name not in engine and name not in member_names:
            higher.setdefault(name, f)
bad = []
names = sorted(higher, key=len, reverse=True)
any_name = re.compile(r'(?<![.\w])(' + '|'.join(map(re.escape, names)) + r')\b') if names else None
for f in glob.glob('app/core/**/*.cs', recursive=True):
    for i, line in enumerate(open(f, encoding='utf-8'), 1):
        code = re.sub(r'"(?:\\.|[^"\\])*"', '', line.split('//')[0])
        if any_name is None:
            break
        for m in any_name.finditer(code):
            name = m.group(1)
            # an enum member or a member (property, method) declared with the same name is not the type
            if re.match(r'^\s*' + re.escape(name) + r'\s*[,=]?[^;(]*$', code) or \
               re.search(r'\b(?!new\b)\w+\??\s+' + re.escape(name) + r'\s*(=>|\{|\()', code):
                continue
            bad.append(f'{f}:{i}: {name} (declared in {higher[name]})')
if bad:
    print('app/core refers to higher folders:')
    print('\n'.join(bad))
    sys.exit(1)
PY
# [ThreadStatic] scratch buffers are per thread, not app state, and are left out.
statics=$(git grep -nP '^\s*(?!\[ThreadStatic\])(\[[^\]]*\]\s*)?(public|private|internal|protected)(\s+(internal|protected))?\s+static\s+(?!readonly\b|class\b|void\b|extern\b|async\b|partial\b|event\b)(?!.*=>)[\w<>\[\]?,. ]+\s+\w+\s*(=[^>].*|;|\{\s*get;\s*((private|internal|protected)\s+)?set;.*)$' -- 'app/*.cs')
events=$(git grep -nP '^\s*(public|private|internal|protected)\s+static\s+event\s+[^{]*;\s*$' -- 'app/*.cs')
if [ -n "$statics$events" ]; then echo "mutable static fields in app/:"; printf '%s\n%s\n' "$statics" "$events" | grep -v '^$'; rc=1; fi
resets=$(git grep -nP 'static\s+void\s+\w*(ForTests?|ForTesting|ResetAll|ResetStatics)\w*\s*\(' -- 'app/*.cs')
if [ -n "$resets" ]; then echo "reset-for-tests methods in app/:"; echo "$resets"; rc=1; fi
[ $rc -eq 0 ] && echo "app layers and state: ok"
exit $rc
