#!/usr/bin/env python3
"""Folder graph of src/Game from using directives: which folder uses which, and the cycles."""
import os, re, sys, collections
root = sys.argv[1]; base = sys.argv[2] if len(sys.argv) > 2 else "src/Game"
prefix = "Stonewalk.Game"
edges = collections.defaultdict(collections.Counter)
def top(ns):
    parts = ns[len(prefix)+1:].split(".")
    return parts[0] if parts[0] != "UI" else "UI"
for d, _, fs in os.walk(os.path.join(root, base)):
    if "/obj" in d or "/bin" in d: continue
    for f in fs:
        if not f.endswith(".cs"): continue
        s = open(os.path.join(d, f), encoding="utf-8-sig").read()
        m = re.search(r"^namespace ([\w.]+);", s, re.M)
        if not m or not m.group(1).startswith(prefix + "."): continue
        me = top(m.group(1))
        for u in re.findall(r"^using (Stonewalk\.Game\.[\w.]+);", s, re.M):
            t = top(u)
            if t != me: edges[me][t] += 1
nodes = sorted(set(edges) | {t for v in edges.values() for t in v})
for n in nodes:
    print(f"{n:12} -> " + ", ".join(f"{t}({c})" for t, c in sorted(edges[n].items())))
# strongly connected components (Tarjan)
idx = {}; low = {}; st = []; on = set(); sccs = []; c = [0]
def sc(v):
    idx[v] = low[v] = c[0]; c[0] += 1; st.append(v); on.add(v)
    for w in edges[v]:
        if w not in idx: sc(w); low[v] = min(low[v], low[w])
        elif w in on: low[v] = min(low[v], idx[w])
    if low[v] == idx[v]:
        comp = []
        while True:
            w = st.pop(); on.discard(w); comp.append(w)
            if w == v: break
        sccs.append(comp)
sys.setrecursionlimit(10000)
for n in nodes:
    if n not in idx: sc(n)
print("cycles:", [sorted(x) for x in sccs if len(x) > 1])
