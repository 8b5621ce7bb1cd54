-- A first script that fails on every start.
error("e2e probe: the first script fails")
