# Build, run and test the game host. `make run` and `make test` install what is missing first.
SHELL := /bin/bash
DEB_PACKAGES := liblua5.3-dev cmake xvfb fonts-wqy-microhei pkg-config
DOTNET ?= dotnet
CONFIG ?= Debug
RESULTS := artifacts/test-results
HEADLESS_TESTS := tests/NimboEngine.Tests tests/Nimbo.Tests tests/Nimbo.EndToEnd.Tests
WINDOW_TESTS := tests/NimboEngine.Raylib.Tests

.PHONY: deps restore compile build run format-check test fuzz bench clean

deps:
	@missing=""; for p in $(DEB_PACKAGES); do \
	  dpkg-query -W -f='$${Status}' $$p 2>/dev/null | grep -q "install ok installed" || missing="$$missing $$p"; \
	done; \
	if [ -n "$$missing" ]; then \
	  echo "installing:$$missing"; \
	  if [ "$$(id -u)" = 0 ]; then SUDO=; else SUDO=sudo; fi; \
	  $$SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $$SUDO apt-get install -y -qq $$missing >/dev/null; \
	fi

restore: deps
	$(DOTNET) restore Nimbo.slnx

compile: restore
	$(DOTNET) build Nimbo.slnx -c $(CONFIG) --no-restore -nologo -v q

# The compiler generates the bindings; the script API reference (docs/script-api/) is written from the same
# analysis right after. `make test` only compiles, so a reference left out of date fails its test.
build: compile
	$(DOTNET) tools/ScriptApiDocs/bin/$(CONFIG)/net10.0/ScriptApiDocs.dll .

run: build
	$(DOTNET) run --project src/Nimbo.Desktop -c $(CONFIG) --no-build

# The layout .editorconfig describes, checked over every project of the solution; `dotnet format whitespace
# Nimbo.slnx` puts a drifted file right.
format-check: restore
	@$(DOTNET) format whitespace Nimbo.slnx --verify-no-changes --no-restore || \
	  { echo "formatting drifted from .editorconfig: run 'dotnet format whitespace Nimbo.slnx'"; exit 1; }

test: compile format-check
	@rm -rf $(RESULTS); mkdir -p $(RESULTS); status=0; \
	for t in $(HEADLESS_TESTS); do \
	  n=$$(basename $$t); \
	  $(DOTNET) test $$t -c $(CONFIG) --no-build -nologo --logger "trx;LogFileName=$$n.trx" --results-directory $(RESULTS) || status=1; \
	done; \
	for t in $(WINDOW_TESTS); do \
	  n=$$(basename $$t); \
	  xvfb-run -a -s "-screen 0 1280x720x24" $(DOTNET) test $$t -c $(CONFIG) --no-build -nologo --logger "trx;LogFileName=$$n.trx" --results-directory $(RESULTS) || status=1; \
	done; \
	passed=0; failed=0; \
	for f in $(RESULTS)/*.trx; do \
	  [ -f "$$f" ] || continue; \
	  c=$$(grep -o '<Counters [^>]*' "$$f" | head -1); \
	  p=$$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$$c"); f2=$$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$$c"); \
	  passed=$$((passed + $${p:-0})); failed=$$((failed + $${f2:-0})); \
	done; \
	echo "$$passed passed, $$failed failed"; \
	if [ $$status -ne 0 ] || [ $$failed -ne 0 ] || [ $$passed -eq 0 ]; then exit 1; fi

# A million calls of the script bindings with hostile arguments, over several processes of the shipped program
# (tools/BindingFuzz/README.md); ends with the calls, crashes, hangs and raised errors, and fails unless all are 0.
FUZZ_ARGS ?=
fuzz: build
	$(DOTNET) tools/BindingFuzz/bin/$(CONFIG)/net10.0/BindingFuzz.dll run --calls 1000000 $(FUZZ_ARGS)

bench: build
	$(DOTNET) run --project bench/Nimbo.Bench -c Release -- $(ARGS)

clean:
	rm -rf artifacts; find . -name bin -o -name obj | xargs rm -rf
