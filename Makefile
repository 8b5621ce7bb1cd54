# Build, run and test the game host. `make run` and `make test` install what is missing first.
SHELL := /bin/bash
DEB_PACKAGES := liblua5.3-dev lua5.3 cmake xvfb fonts-wqy-microhei pkg-config
DOTNET ?= dotnet
CONFIG ?= Debug
RESULTS := artifacts/test-results
HEADLESS_TESTS := tests/NimboEngine.Tests tests/Nimbo.Analyzers.Tests tests/Nimbo.Tests tests/Nimbo.Desktop.Tests tests/Nimbo.EndToEnd.Tests tests/Nimbo.Bench.Tests
WINDOW_TESTS := tests/NimboEngine.Raylib.Tests

.PHONY: deps restore compile build run reference-writer format-check test fuzz bench clean

# A step whose inputs are as they were when it last succeeded is skipped, so that `make run` with nothing changed
# goes straight to the program. Inputs are told apart by path, size and modification time, which catches a file
# edited, added, removed or put back from elsewhere; bin/ and obj/ are outputs and are left out. The outputs a step
# left are part of its record as well, so that a program folder deleted or rebuilt otherwise since makes it run.
STAMPS := artifacts/make
fingerprint = find $(1) \( -name bin -o -name obj \) -prune -o ! -type d -printf '%p %s %T@\n' 2>/dev/null | LC_ALL=C sort | md5sum
# $(call step,NAME,INPUTS,OUTPUTS,COMMAND[,SETTINGS]): runs COMMAND unless INPUTS, OUTPUTS and SETTINGS (words that
# change what COMMAND makes) are those of its last success. COMMAND holds no single quote. A secret among the
# SETTINGS goes in as a checksum only: the record is a plain file.
step = $(call step-by,inputs-of,$(1),$(2),$(3),$(4),$(5))
# $(call content-step,...): the same, with the inputs told apart by their contents, not their times: for a step
# whose inputs are touched far more often than changed (every build of the host rewrites sources' times for nothing).
content-step = $(call step-by,content-inputs-of,$(1),$(2),$(3),$(4),$(5))
step-by = @$(call step-body,$(1),$(2),$(3),$(4),$(5),$(6))
# The shell text of a step, for a recipe line that runs more than one (it returns the step's status).
step-body = mkdir -p $(STAMPS); inputs="$(call $(1),$(3),$(6))"; record=$(STAMPS)/$(2); \
  if [ "$$inputs $$($(call fingerprint,$(4)))" = "$$(cat $$record 2>/dev/null)" ]; then \
    echo "$(2): up to date"; \
  else \
    rm -f $$record; echo '$(5)'; $(5) && $(call record,$(2),$(4),$$inputs); \
  fi
# A target that does a step's work as part of its own records it the same way, so that `make run` after it goes
# straight on: $(call inputs-of,INPUTS[,SETTINGS]), taken before the work, and once it succeeded
# $(call record,NAME,OUTPUTS,WORDS), WORDS being what inputs-of gave.
inputs-of = $(2) $$($(call fingerprint,$(1)))
content-inputs-of = $(2) $$($(call content-fingerprint,$(1)))
content-fingerprint = find $(1) \( -name bin -o -name obj \) -prune -o ! -type d -print0 2>/dev/null | LC_ALL=C sort -z | xargs -0r md5sum | md5sum
record = echo "$(3) $$($(call fingerprint,$(2)))" > $(STAMPS)/$(1)

ROOT_BUILD_FILES := Directory.Build.props Directory.Packages.props .editorconfig \
  $(wildcard Directory.Build.targets global.json NuGet.config nuget.config)
PROJECT_FILES := Nimbo.slnx $(ROOT_BUILD_FILES) \
  $(shell find src tools tests bench \( -name bin -o -name obj \) -prune -o \( -name '*.csproj' -o -name 'Directory.*' \) -print)
RESTORED := $(addsuffix obj/project.assets.json,$(dir $(filter %.csproj,$(PROJECT_FILES))))

# What `make run`'s steps read and make (the targets that do a step's work as well record it with the same words).
PROGRAM_DIR = src/Nimbo.Desktop/bin/$(CONFIG)/net10.0
PROGRAM_INPUTS := src native tools/BundlePacker $(ROOT_BUILD_FILES) $(STAMPS)/restore
PROGRAM_OUTPUTS = $(PROGRAM_DIR)/*.dll $(PROGRAM_DIR)/*.so $(PROGRAM_DIR)/*.json
CONTENT_OUTPUTS = $(PROGRAM_DIR)/assets $(PROGRAM_DIR)/content
CONTENT_SETTINGS = key seeds $$(printf %s "$$NIMBO_BUNDLE_KEY_SEEDS" | cksum)
# The reference is written from the sources of the host, the engine, the desktop program with its back end and the
# packer, the native script library's and the writer's own (its texts' meanings among them), through the writer's
# build of the generator and the host: told apart by their contents, so that a build that only touched them, or a
# change of a source no page reads, leaves it be.
REFERENCE_INPUTS := src/Nimbo src/NimboEngine src/Nimbo.Desktop src/NimboEngine.Raylib src/Nimbo.Bindings.Generator \
  native/luaaux/src tools/BundlePacker tools/ScriptApiDocs $(ROOT_BUILD_FILES) $(STAMPS)/restore
REFERENCE_OUTPUTS = docs/script-api
REFERENCE_WRITER_DIR = tools/ScriptApiDocs/bin/$(CONFIG)/net10.0
REFERENCE_WRITER = $(REFERENCE_WRITER_DIR)/ScriptApiDocs.dll
# What the writer's build reads and makes: its sources, the generator's and those of the host it loads.
REFERENCE_WRITER_INPUTS := tools/ScriptApiDocs src/Nimbo.Bindings.Generator src/Nimbo src/NimboEngine src/Nimbo.Analyzers \
  $(ROOT_BUILD_FILES) $(STAMPS)/restore
REFERENCE_WRITER_OUTPUTS = $(REFERENCE_WRITER_DIR)/*.dll $(REFERENCE_WRITER_DIR)/*.json
# The reference's inputs as the last `make compile` found them before it built, for the record of what then
# writes or checks the reference.
REFERENCE_NEXT = $(STAMPS)/reference-inputs-$(CONFIG)

deps:
	@missing=""; for p in $(DEB_PACKAGES); do \
	  dpkg-query -W -f='$${Status}' $$p 2>/dev/null | grep -q "install ok installed" || missing="$$missing $$p"; \
	done; \
	if [ -n "$$missing" ]; then \
	  echo "installing:$$missing"; \
	  if [ "$$(id -u)" = 0 ]; then SUDO=; else SUDO=sudo; fi; \
	  $$SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $$SUDO apt-get install -y -qq $$missing >/dev/null; \
	fi

# Only a project or package file changed (or a project's restore output gone) restores again.
restore: deps
	$(call step,restore,$(PROJECT_FILES),$(RESTORED),$(DOTNET) restore Nimbo.slnx)

# The solution's build is the program's build and packs content/ into it as well: it leaves the records of
# `make run`'s steps for both, and the inputs of the reference as they were before it (the reference's record is
# left by what writes or checks the reference after it: `make build`, or the test of `make test` that finds it
# current).
compile: restore
	@mkdir -p $(STAMPS); rm -f $(STAMPS)/program-$(CONFIG) $(STAMPS)/content-$(CONFIG) $(STAMPS)/reference-writer-$(CONFIG) $(REFERENCE_NEXT); \
	program="$(call inputs-of,$(PROGRAM_INPUTS))"; content="$(call inputs-of,content,$(CONTENT_SETTINGS))"; \
	writer="$(call content-inputs-of,$(REFERENCE_WRITER_INPUTS))"; \
	echo "$(call content-inputs-of,$(REFERENCE_INPUTS))" > $(REFERENCE_NEXT).part; \
	echo "$(DOTNET) build Nimbo.slnx -c $(CONFIG) --no-restore -nologo -v q"; \
	$(DOTNET) build Nimbo.slnx -c $(CONFIG) --no-restore -nologo -v q && mv $(REFERENCE_NEXT).part $(REFERENCE_NEXT) && \
	$(call record,program-$(CONFIG),$(PROGRAM_OUTPUTS),$$program) && \
	$(call record,content-$(CONFIG),$(CONTENT_OUTPUTS),$$content) && \
	$(call record,reference-writer-$(CONFIG),$(REFERENCE_WRITER_OUTPUTS),$$writer)

# The compiler generates the bindings; the script API reference (docs/script-api/) is written from the same
# analysis right after. `make test` only compiles, so a reference left out of date fails its test.
build: compile
	@rm -f $(STAMPS)/reference; echo "$(DOTNET) $(REFERENCE_WRITER) ."; $(DOTNET) $(REFERENCE_WRITER) . && \
	$(call record,reference,$(REFERENCE_OUTPUTS),$$(cat $(REFERENCE_NEXT)))

# `make run` builds only what the program needs and only what changed since: the program and its libraries when a
# source of theirs changed (the build packs content/ too), the sample content alone when only content/ changed, and
# the script API reference when a source it is written from changed (the writer built first when a source of its own
# or of what it loads changed; it analyses again only the parts of the sources that changed). ARGS are the program's options
# (`make run ARGS="--gizmos"`); `--watch` without a folder watches content/, which the program's folder holds packed:
# a save there is packed into the program's folder (with the same NIMBO_BUNDLE_KEY_SEEDS) and the open game reloads.
#
# The reference is written from the sources alone, so when it has to be looked at, its writer runs beside the
# program's build (after the writer's own build, when that is due: the two builds share the host's projects); its
# lines follow the build's, and a reference that cannot be written fails the run as before.
REFERENCE_LOG = $(STAMPS)/reference-$(CONFIG).log
run: restore
	@mkdir -p $(STAMPS); inputs="$(call content-inputs-of,$(REFERENCE_INPUTS))"; writer=; \
	if [ "$$inputs $$($(call fingerprint,$(REFERENCE_OUTPUTS)))" = "$$(cat $(STAMPS)/reference 2>/dev/null)" ]; then \
	  echo "reference: up to date"; \
	else \
	  rm -f $(STAMPS)/reference; $(MAKE) --no-print-directory reference-writer || exit 1; \
	  echo "$(DOTNET) $(REFERENCE_WRITER) . (beside the build)"; \
	  { $(DOTNET) $(REFERENCE_WRITER) . && $(call record,reference,$(REFERENCE_OUTPUTS),$$inputs); } > $(REFERENCE_LOG) 2>&1 & writer=$$!; \
	fi; \
	{ $(call step-body,inputs-of,program-$(CONFIG),$(PROGRAM_INPUTS),$(PROGRAM_OUTPUTS),$(DOTNET) build src/Nimbo.Desktop -c $(CONFIG) --no-restore -nologo -v q); } && \
	{ $(call step-body,inputs-of,content-$(CONFIG),content,$(CONTENT_OUTPUTS),$(DOTNET) msbuild src/Nimbo.Desktop -t:InstallSampleContent -p:Configuration=$(CONFIG) -nologo -v:m,$(CONTENT_SETTINGS)); }; \
	built=$$?; \
	if [ -n "$$writer" ]; then wait $$writer; wrote=$$?; cat $(REFERENCE_LOG); echo "reference: done"; \
	  [ $$wrote -eq 0 ] || { echo "the script API reference could not be written"; exit 1; }; fi; \
	exit $$built
	@set -f -- $(ARGS); args=(); while [ $$# -gt 0 ]; do args+=("$$1"); \
	  if [ "$$1" = --watch ] && { [ $$# -eq 1 ] || [ "$${2#-}" != "$$2" ]; }; then args+=("$(CURDIR)/content"); fi; shift; \
	done; echo "$(DOTNET) $(PROGRAM_DIR)/Nimbo.Desktop.dll $${args[*]}"; $(DOTNET) $(PROGRAM_DIR)/Nimbo.Desktop.dll "$${args[@]}"

# The writer's build is told apart by contents too: a build of the host that only touched its sources makes the same
# assemblies the writer was built with.
reference-writer:
	$(call content-step,reference-writer-$(CONFIG),$(REFERENCE_WRITER_INPUTS),$(REFERENCE_WRITER_OUTPUTS),$(DOTNET) build tools/ScriptApiDocs -c $(CONFIG) --no-restore -nologo -v q)

# The layout .editorconfig describes, checked over every project of the solution; `dotnet format whitespace
# Nimbo.slnx` puts a drifted file right.
format-check: restore
	@$(DOTNET) format whitespace Nimbo.slnx --verify-no-changes --no-restore || \
	  { echo "formatting drifted from .editorconfig: run 'dotnet format whitespace Nimbo.slnx'"; exit 1; }

# The test that finds the checked-in reference current for the sources it was built from: where it passed, `make
# run` need not write the reference again.
REFERENCE_TEST := ScriptApiReferenceTests.The_checked_in_reference_is_what_the_generator_writes_for_the_bindings

# Window tests run on a virtual display whose authority file lies with the results: xvfb-run's own temporary
# folder for it now and then cannot be removed at the end, and its exit status would then fail a passing run.
test: compile format-check
	@rm -rf $(RESULTS); mkdir -p $(RESULTS); status=0; \
	for t in $(HEADLESS_TESTS); do \
	  n=$$(basename $$t); \
	  $(DOTNET) test $$t -c $(CONFIG) --no-build -nologo --logger "trx;LogFileName=$$n.trx" --results-directory $(RESULTS) || status=1; \
	done; \
	for t in $(WINDOW_TESTS); do \
	  n=$$(basename $$t); \
	  xvfb-run -a -f $(CURDIR)/$(RESULTS)/Xauthority -s "-screen 0 1280x720x24" $(DOTNET) test $$t -c $(CONFIG) --no-build -nologo --logger "trx;LogFileName=$$n.trx" --results-directory $(RESULTS) || status=1; \
	done; \
	passed=0; failed=0; \
	for f in $(RESULTS)/*.trx; do \
	  [ -f "$$f" ] || continue; \
	  c=$$(grep -o '<Counters [^>]*' "$$f" | head -1); \
	  p=$$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$$c"); f2=$$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$$c"); \
	  passed=$$((passed + $${p:-0})); failed=$$((failed + $${f2:-0})); \
	done; \
	echo "$$passed passed, $$failed failed"; \
	if [ -f $(REFERENCE_NEXT) ] && grep -q 'testName="[^"]*\.$(REFERENCE_TEST)"[^>]* outcome="Passed"' $(RESULTS)/Nimbo.Tests.trx 2>/dev/null; then \
	  $(call record,reference,$(REFERENCE_OUTPUTS),$$(cat $(REFERENCE_NEXT))); \
	fi; \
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
