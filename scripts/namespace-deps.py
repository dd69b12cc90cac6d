#!/usr/bin/env python3
"""Namespace-level dependencies inside one project, and the loops among them.

Reads every .cs file under the project folder (bin/ and obj/ left out), takes its namespace, and counts a
dependency on another namespace of the project for each `using`, `using static` or alias directive naming it, for
each fully qualified reference and for each reference that starts at a subsystem ("Controls.PadRumble"). Namespaces are grouped at --depth segments below the root
(depth 1: FruitRails.Game.Assets.Art counts as Assets).

Prints the edges, the two-way pairs, the strongly connected groups (every namespace in a group reaches every
other) and the simple cycles. Exits 1 when --fail-on-cycles is given and a cycle exists.

    scripts/namespace-deps.py [src/FruitRails.Game] [--root FruitRails.Game] [--depth 1] [--edges] [--fail-on-cycles]
"""

import argparse
import pathlib
import re
import sys

NAMESPACE = re.compile(r"^\s*namespace\s+([\w.]+)", re.M)
COMMENTS = re.compile(r"//[^\n]*|/\*.*?\*/", re.S)
STRINGS = re.compile(r'@?\$?"(?:[^"\\\n]|\\.)*"')


def group(name, root, depth):
    if name == root:
        return "(root)"
    if not name.startswith(root + "."):
        return None
    return ".".join(name[len(root) + 1:].split(".")[:depth])


def read_edges(folder, root, depth):
    files = []
    for path in sorted(folder.rglob("*.cs")):
        if {"bin", "obj"} & set(path.relative_to(folder).parts):
            continue
        text = path.read_text(encoding="utf-8-sig")
        declared = NAMESPACE.search(text)
        if declared and group(declared.group(1), root, depth) is not None:
            files.append((path, declared.group(1), STRINGS.sub('""', COMMENTS.sub("", text))))
    # the namespaces of the project, by their first segment below the root
    known = sorted({name[len(root) + 1:].split(".")[0] for _, name, _ in files if name != root}, key=len, reverse=True)
    qualified = re.compile(r"\b" + re.escape(root) + r"((?:\.\w+)+)")
    # inside the root namespace a reference may start at a subsystem ("Controls.PadRumble")
    relative = re.compile(r"(?<![\w.])(" + "|".join(map(re.escape, known)) + r")\.[A-Z]\w*") if known else None
    edges = {}
    for path, name, code in files:
        source = group(name, root, depth)
        targets = [group(root + m.group(1), root, depth) for m in qualified.finditer(code)]
        if relative:
            stripped = qualified.sub("", code)
            targets += [group(root + "." + m.group(0).rsplit(".", 1)[0], root, depth) for m in relative.finditer(stripped)]
        for target in targets:
            if target and target != source and target != "(root)":
                edges.setdefault(source, {}).setdefault(target, set()).add(str(path.relative_to(folder)))
        edges.setdefault(source, {})
    return edges


def strongly_connected(graph):
    index, low, stack, on_stack, groups = {}, {}, [], set(), []

    def visit(node):
        index[node] = low[node] = len(index)
        stack.append(node)
        on_stack.add(node)
        for nxt in graph.get(node, ()):
            if nxt not in index:
                visit(nxt)
                low[node] = min(low[node], low[nxt])
            elif nxt in on_stack:
                low[node] = min(low[node], index[nxt])
        if low[node] == index[node]:
            members = []
            while True:
                top = stack.pop()
                on_stack.discard(top)
                members.append(top)
                if top == node:
                    break
            if len(members) > 1:
                groups.append(sorted(members))

    for node in sorted(graph):
        if node not in index:
            visit(node)
    return groups


def simple_cycles(graph):
    """Every simple cycle once, starting at its smallest namespace."""
    cycles = []
    for start in sorted(graph):
        path = [start]

        def walk(node):
            for nxt in sorted(graph.get(node, ())):
                if nxt == start:
                    cycles.append(list(path))
                elif nxt > start and nxt not in path:
                    path.append(nxt)
                    walk(nxt)
                    path.pop()

        walk(start)
    return cycles


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("folder", nargs="?", default="src/FruitRails.Game")
    parser.add_argument("--root", default="FruitRails.Game")
    parser.add_argument("--depth", type=int, default=1)
    parser.add_argument("--edges", action="store_true", help="list each edge with the files that make it")
    parser.add_argument("--fail-on-cycles", action="store_true")
    args = parser.parse_args()

    edges = read_edges(pathlib.Path(args.folder), args.root, args.depth)
    graph = {source: set(targets) for source, targets in edges.items()}
    if args.edges:
        for source in sorted(edges):
            for target in sorted(edges[source]):
                files = sorted(edges[source][target])
                print(f"{source} -> {target}: {len(files)} file(s): {', '.join(files)}")
    else:
        for source in sorted(graph):
            print(f"{source} -> {', '.join(sorted(graph[source])) or '-'}")
    groups = strongly_connected(graph)
    cycles = simple_cycles(graph)
    pairs = [c for c in cycles if len(c) == 2]
    print(f"\n{len(pairs)} two-way pair(s) (each namespace uses the other):")
    for a, b in pairs:
        print(f"  {a} <-> {b}")
    print(f"\n{len(groups)} strongly connected group(s):")
    for members in groups:
        print("  " + ", ".join(members))
    print(f"{len(cycles)} simple cycle(s):")
    for cycle in cycles:
        print("  " + " -> ".join(cycle + [cycle[0]]))
    if args.fail_on_cycles and cycles:
        sys.exit(1)


if __name__ == "__main__":
    main()
