#!/usr/bin/env python3
"""Namespace-level dependencies inside one project, and the loops among them.

Reads every .cs file under the project folder (bin/ and obj/ left out), takes its namespace, and counts a
dependency on another namespace of the project for each `using`, `using static` or alias directive naming it and
for each fully qualified reference in the code. Namespaces are grouped at --depth segments below the root
(depth 1: FruitRails.Game.Assets.Art counts as Assets).

Prints the edges, the strongly connected groups (every namespace in a group reaches every other) and the simple
cycles. Exits 1 when --fail-on-cycles is given and a cycle exists.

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
    qualified = re.compile(r"\b" + re.escape(root) + r"((?:\.\w+)+)")
    edges = {}
    for path in sorted(folder.rglob("*.cs")):
        if {"bin", "obj"} & set(path.relative_to(folder).parts):
            continue
        text = path.read_text(encoding="utf-8-sig")
        declared = NAMESPACE.search(text)
        if not declared:
            continue
        source = group(declared.group(1), root, depth)
        if source is None:
            continue
        code = STRINGS.sub('""', COMMENTS.sub("", text))
        for match in qualified.finditer(code):
            target = group(root + match.group(1), root, depth)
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
